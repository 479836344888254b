/*
 * Records analytics calls in memory: both log methods append to one list, so app opens and named
 * events keep their relative order, and plain flags hold the rest.
 */
using Sdk.Analytics;

namespace Sdk.Testing;

/// <summary>The test double: keeps the events in order; a test says whether dependencies are available.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<string> Events { get; } = new();
    public bool Initialized { get; private set; }
    public bool Available { get; set; } = true;
    public bool AvailableAfterRepair { get; set; } = true;
    public bool CollectionEnabled { get; private set; }

    public void Initialize() => Initialized = true;
    public void LogAppOpen() => Events.Add("app_open");
    public void LogEvent(string name) => Events.Add(name);
    public bool DependenciesAvailable() => Available;

    public Task FixDependenciesAsync()
    {
        // With AvailableAfterRepair false the repair still completes, but DependenciesAvailable
        // then returns false, which plays a repair that did not help.
        Available = AvailableAfterRepair;
        return Task.CompletedTask;
    }

    public void SetCollectionEnabled(bool enabled) => CollectionEnabled = enabled;
}
