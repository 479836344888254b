namespace Sdk.Ads;

/// <summary>
/// The second medium-rectangle network: one ad, configured through static settings. Initialising loads the
/// first ad and shows it as it arrives; later loads keep it as visible as it was. Its messages are raised on
/// the main thread during a frame.
/// </summary>
public interface ISecondRectangleNetwork
{
    event Action<string>? AdReceived;
    event Action<string>? FailedToReceiveAd;
    event Action<string>? NeedConnection;

    void Configure(SecondRectangleSettings settings);

    /// <summary>Starts the network with the configured settings and loads an ad.</summary>
    void Initialize();

    void Show();
    void Hide();

    /// <summary>Loads the next ad.</summary>
    void Load();

    /// <summary>On: the ad is placed by its anchors alone, without the margins.</summary>
    void SetEasyPosition(bool on);

    void Move(HorizontalAnchor horizontal, VerticalAnchor vertical);
}
