namespace Game.Ads;

/// <summary>Where the hosts of a trap differ: the clear screen, the miss screen and the questionnaire each give one.</summary>
public sealed record TrapRules
{
    public required TrapCounter Counter { get; init; }

    /// <summary>How long the close button stays dead once the trap is up, against taps meant for the host; null: closable at once.</summary>
    public float? CloseDelay { get; init; }

    /// <summary>The host's next button works again as soon as the trap is up, not only once it is closed.</summary>
    public bool NextFreeWhileUp { get; init; }

    /// <summary>
    /// The host shows the banner where it has no rectangle: when rectangles are off and after its trap closes.
    /// Without it (a dialog over the screen) the frame just hides, and a closed trap gives way to a fresh rectangle.
    /// </summary>
    public bool BannerInPlace { get; init; }
}
