using Engine.Core;
using Sdk.Analytics;

namespace Sdk;

/// <summary>
/// The outside services one game talks to. The host (or a test) sets them up before the scene loads;
/// a game that was given none gets the desktop implementations, writing into its data folder.
/// </summary>
public sealed class SdkServices
{
    public required IAnalytics Analytics { get; init; }

    /// <summary>The second analytics service: initialised at start, sent nothing.</summary>
    public required IAnalytics SecondAnalytics { get; init; }

    public static SdkServices Of(GameRuntime runtime) => runtime.GetOrAddService(() => Desktop(runtime));

    public static SdkServices Desktop(GameRuntime runtime) => new()
    {
        Analytics = new FileAnalytics(Path.Combine(runtime.DataDir, "analytics.log"), () => runtime.Clock.RealTimeSinceStartup),
        SecondAnalytics = new FileAnalytics(Path.Combine(runtime.DataDir, "analytics2.log"), () => runtime.Clock.RealTimeSinceStartup),
    };
}
