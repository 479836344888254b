using Engine.Core;
using Sdk.Ads;
using Sdk.Analytics;
using Sdk.Attribution;
using Sdk.Dialogs;
using Sdk.Haptics;
using Sdk.Notifications;
using Sdk.Share;

namespace Sdk;

/// <summary>
/// The outside services one game talks to. The host (or a test) sets them up before the scene loads;
/// a game that was given none gets the desktop implementations, writing into its data folder and drawing
/// in its window. A set made by hand names every service: nothing here falls back to a test double.
/// </summary>
public sealed class SdkServices
{
    public required IAnalytics Analytics { get; init; }

    /// <summary>The second analytics service: initialised at start, sent nothing.</summary>
    public required IAnalytics SecondAnalytics { get; init; }

    /// <summary>Banner, interstitials and rewarded videos.</summary>
    public required IAdMediation Ads { get; init; }

    /// <summary>The first medium-rectangle network (normal and trap placements).</summary>
    public required IRectangleAdNetwork Rectangles { get; init; }

    /// <summary>The second medium-rectangle network.</summary>
    public required ISecondRectangleNetwork SecondRectangles { get; init; }

    public required IAttribution Attribution { get; init; }
    public required ILocalNotifications Notifications { get; init; }
    public required IShareSheet Share { get; init; }
    public required IConfirmDialog ConfirmDialog { get; init; }
    public required IHaptics Haptics { get; init; }

    public static SdkServices Of(GameRuntime runtime) => runtime.GetOrAddService(() => Desktop(runtime));

    public static SdkServices Desktop(GameRuntime runtime) => Desktop(runtime, null);

    public static SdkServices Desktop(GameRuntime runtime, DesktopAdOptions? adOptions) => new()
    {
        Analytics = new FileAnalytics(Path.Combine(runtime.DataDir, "analytics.log"), () => runtime.Clock.RealTimeSinceStartup, runtime.Log),
        SecondAnalytics = new FileAnalytics(Path.Combine(runtime.DataDir, "analytics2.log"), () => runtime.Clock.RealTimeSinceStartup, runtime.Log),
        Ads = new DesktopAdMediation(runtime, adOptions),
        Rectangles = new DesktopRectangleAdNetwork(runtime, adOptions),
        SecondRectangles = new DesktopSecondRectangleNetwork(runtime, adOptions),
        Attribution = new FileAttribution(Path.Combine(runtime.DataDir, "attribution.log"), () => runtime.Clock.RealTimeSinceStartup, runtime.Log),
        Notifications = new DesktopNotifications(runtime, new FreedesktopNotifier("推理パズル", runtime.Log)),
        Share = new DesktopShareSheet(runtime),
        ConfirmDialog = new DesktopConfirmDialog(runtime),
        Haptics = new DesktopHaptics(),
    };
}
