namespace Engine.Scene;

/// <summary>Running totals of a scene tree's work: nodes looked at by the finds, components that joined.</summary>
public sealed class SceneCounters
{
    public long NodesVisited { get; internal set; }
    public long ComponentsJoined { get; internal set; }
}
