/*
 * Keeps the state of a single rectangle ad in memory. Calls from the code under test are logged
 * and change the visibility, anchors or settings; the messages to the game come from ReceiveAd,
 * FailToReceive and LoseConnection, which the test calls. The two sides are not linked, so a
 * message can be sent without a prior Load.
 */
using Sdk.Ads;

namespace Sdk.Testing;

/// <summary>The second rectangle network's double: records calls and settings; the test sends its messages.</summary>
public sealed class ScriptedSecondRectangleNetwork : ISecondRectangleNetwork
{
    public event Action<string>? AdReceived;
    public event Action<string>? FailedToReceiveAd;
    public event Action<string>? NeedConnection;

    public List<string> Calls { get; } = new();
    public SecondRectangleSettings? Settings { get; private set; }
    public bool IsVisible { get; private set; }
    public bool EasyPosition { get; private set; }
    public HorizontalAnchor Horizontal { get; private set; } = HorizontalAnchor.Center;
    public VerticalAnchor Vertical { get; private set; } = VerticalAnchor.Bottom;

    /// <summary>
    /// Matches the bare name or the name followed by a space, so "Move" counts "Move Center
    /// Bottom".
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call || c.StartsWith(call + " ", StringComparison.Ordinal));

    public void Configure(SecondRectangleSettings settings)
    {
        Calls.Add("Configure");
        Settings = settings;
        // The anchors are copied out of the settings, so configuring again overrides an earlier
        // Move.
        Horizontal = settings.Horizontal;
        Vertical = settings.Vertical;
    }

    public void Initialize()
    {
        Calls.Add("Initialize");
        // Initialising shows the ad without a call to Show; a caller that wants it out of sight
        // has to call Hide afterwards.
        IsVisible = true;
    }

    public void Show()
    {
        Calls.Add("Show");
        IsVisible = true;
    }

    public void Hide()
    {
        Calls.Add("Hide");
        IsVisible = false;
    }

    /// <summary>
    /// Changes no state and raises nothing: the test decides the outcome.
    /// </summary>
    public void Load() => Calls.Add("Load");

    public void SetEasyPosition(bool on)
    {
        // The flag is logged the way .NET writes a bool, as "SetEasyPosition True" or
        // "SetEasyPosition False".
        Calls.Add($"SetEasyPosition {on}");
        EasyPosition = on;
    }

    public void Move(HorizontalAnchor horizontal, VerticalAnchor vertical)
    {
        Calls.Add($"Move {horizontal} {vertical}");
        Horizontal = horizontal;
        Vertical = vertical;
    }

    public void ReceiveAd(string message = "ok") => AdReceived?.Invoke(message);
    public void FailToReceive(string message = "no fill") => FailedToReceiveAd?.Invoke(message);
    public void LoseConnection(string message = "no connection") => NeedConnection?.Invoke(message);
}
