/*
 * Wires new in-memory doubles into one SdkServices, so separate calls share no state unless the
 * caller passes in the same object.
 */
using Sdk.Analytics;
using Sdk.Notifications;

namespace Sdk.Testing;

/// <summary>A whole set of scripted outside services, for a game under test.</summary>
public static class ScriptedServices
{
    /// <summary>
    /// Pass a double to keep hold of it or to carry it into a second set, such as notifications
    /// that should outlive a simulated restart. The two analytics defaults are separate recorders,
    /// so an event sent to one does not appear in the other.
    /// </summary>
    public static SdkServices Create(IAnalytics? analytics = null, IAnalytics? secondAnalytics = null, ILocalNotifications? notifications = null) => new()
    {
        Analytics = analytics ?? new RecordingAnalytics(),
        SecondAnalytics = secondAnalytics ?? new RecordingAnalytics(),
        Ads = new ScriptedAdMediation(),
        Rectangles = new ScriptedRectangleAdNetwork(),
        SecondRectangles = new ScriptedSecondRectangleNetwork(),
        Attribution = new RecordingAttribution(),
        Notifications = notifications ?? new RecordingNotifications(),
        Share = new ScriptedShareSheet(),
        ConfirmDialog = new ScriptedConfirmDialog(),
        Haptics = new RecordingHaptics(),
    };
}
