using Engine.Scene;

namespace Engine.Layout;

/// <summary>A path written in a layout, to be turned into a node, rectangle or component once the batch is built.</summary>
internal sealed record PendingReference(LayoutFile File, Node Owner, string NodePath, string Member, string Path, Type Type, Action<object?> Assign);
