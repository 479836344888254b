using Engine.Scene;

namespace Engine.UI;

/// <summary>Clips the node's children, in drawing and in hit testing, to the node's rectangle.</summary>
public sealed class RectMask : Component
{
}
