namespace Sdk.Analytics;

/// <summary>An analytics service: named events without parameters, and the standard app-open event.</summary>
public interface IAnalytics
{
    void Initialize();
    void LogAppOpen();
    void LogEvent(string name);

    /// <summary>Whether the service's dependencies are in place; when not, <see cref="FixDependenciesAsync"/> may repair them.</summary>
    bool DependenciesAvailable();

    /// <summary>Repairs missing dependencies in the background.</summary>
    Task FixDependenciesAsync();

    void SetCollectionEnabled(bool enabled);
    bool CollectionEnabled { get; }
}
