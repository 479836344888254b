using Game.Core;

namespace Game.Services;

/// <summary>The install-attribution service: connected at start and on every return; one event per marked case.</summary>
public sealed class AttributionManager : SingletonService<AttributionManager>
{
    public void SendAttributionEvent(int eventVal) { }
}
