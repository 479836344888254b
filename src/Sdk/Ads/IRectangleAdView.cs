using System.Numerics;

namespace Sdk.Ads;

/// <summary>
/// One medium-rectangle view. It draws whenever it is shown and holds an ad; loading a new ad keeps it where it is
/// and as visible as it was. Events are raised on the main thread during a frame; a destroyed view raises none.
/// </summary>
public interface IRectangleAdView
{
    event Action? Loaded;
    event Action<string>? FailedToLoad;

    /// <summary>The player tapped the ad and it opens its page.</summary>
    event Action? Opening;

    /// <summary>The page the ad opened was closed again.</summary>
    event Action? Closed;

    /// <summary>The ad sends the player out of the game (to a browser or a store).</summary>
    event Action? LeavingApplication;

    string UnitId { get; }

    /// <summary>Loads an ad with an empty request.</summary>
    void LoadAd();

    void Show();
    void Hide();

    /// <summary>Moves the view's centre to a point in canvas units.</summary>
    void SetPosition(Vector2 canvasCenter);

    void Destroy();
}
