using Engine.Core;
using Engine.Scene;

namespace Engine.Layout;

/// <summary>What a batch of layout files gave: the roots that joined the scene and the files that did not.</summary>
public sealed class LayoutResult
{
    private readonly List<(Node Root, bool Active)> _inactive;

    internal LayoutResult(IReadOnlyList<Node> roots, IReadOnlyList<LayoutException> errors, List<(Node, bool)>? inactive = null)
    {
        Roots = roots;
        Errors = errors;
        _inactive = inactive ?? new List<(Node, bool)>();
    }

    /// <summary>Each loaded file's root node, in the order they were attached.</summary>
    public IReadOnlyList<Node> Roots { get; }

    /// <summary>Problems of the files left out; a file with any problem is left out whole.</summary>
    public IReadOnlyList<LayoutException> Errors { get; }

    public bool Ok => Errors.Count == 0;

    /// <summary>Gives the roots that joined the scene held back their own active flags, in file order; creation hooks run now.</summary>
    public void Activate()
    {
        foreach (var (root, active) in _inactive)
            if (!root.IsDestroyed) root.SetActive(active);
        _inactive.Clear();
    }

    public void LogErrors(ILogSink log)
    {
        foreach (var e in Errors) log.Error(e.Message);
    }
}
