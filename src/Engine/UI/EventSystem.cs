using Engine.Core;

namespace Engine.UI;

// Stub: the UI helper fills this in.
public sealed class EventSystem
{
    private readonly GameRuntime _runtime;
    public EventSystem(GameRuntime runtime) => _runtime = runtime;

    internal GameRuntime Runtime => _runtime;

    /// <summary>Hit-tests the pointer and sends enter, exit, down, up and click; once a frame.</summary>
    internal void Process() { }
}
