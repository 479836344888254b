using Engine.Scene;

namespace Engine.Layout;

/// <summary>One file of a batch while it is loaded.</summary>
internal sealed class LayoutFile
{
    public LayoutFile(string name, int index)
    {
        Name = name;
        Index = index;
    }

    public string Name { get; }
    public int Index { get; }
    public int Order { get; set; }
    public string? ParentPath { get; set; }
    public Node? Root { get; set; }
    public bool RootActive { get; set; } = true;

    /// <summary>The scene node this file's root will join, when its parent path lies in the live scene.</summary>
    public Node? LiveParent { get; set; }

    /// <summary>The batch file this file's root already hangs under, when its parent path lies in another file.</summary>
    public LayoutFile? BatchParent { get; set; }

    public bool Placed { get; set; }
    public List<PendingReference> References { get; } = new();
    public List<LayoutException> Errors { get; } = new();
    public bool Failed => Errors.Count > 0;
}
