namespace Sdk.Ads;

/// <summary>How the desktop ad services behave; game-time seconds.</summary>
public sealed record DesktopAdOptions
{
    /// <summary>From a load request to the loaded (or failed) event.</summary>
    public float LoadDelay { get; init; } = 1.5f;

    /// <summary>From initialise to the initialised event.</summary>
    public float InitializeDelay { get; init; } = 0.5f;

    /// <summary>How long a rewarded video runs before it pays.</summary>
    public float RewardedSeconds { get; init; } = 5f;

    public AdReward Reward { get; init; } = new("reward", 1);

    /// <summary>
    /// A phone's banner view tends to come back by itself when the app returns from the background; the
    /// desktop banner does the same, so the game's fix for it gets exercised.
    /// </summary>
    public bool BannerReappearsOnResume { get; init; } = true;
}
