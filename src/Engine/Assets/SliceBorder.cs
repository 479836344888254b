namespace Engine.Assets;

/// <summary>The sidecar "&lt;name&gt;.slice.json" of a nine-slice picture, in texture pixels.</summary>
internal sealed class SliceBorder
{
    public float Left;
    public float Bottom;
    public float Right;
    public float Top;
}
