using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Sdk.Overlay;

/// <summary>
/// Where the desktop services draw: one canvas root above the game's, made on first use and kept the last
/// root, so it draws on top and takes the pointer first, as a phone's native views sit over the engine's.
/// Its layers, bottom to top: rectangles, banner, full-screen ads, dialogs. Its node names start with "Sdk", so the
/// game's look-ups by name never land here. Everything the services raise goes through <see cref="After"/>
/// or a tap, so the game hears it on the main thread during a frame.
/// </summary>
public sealed class SdkCanvas
{
    public const string RootName = "SdkCanvas";

    private SdkCanvas(GameRuntime runtime)
    {
        Runtime = runtime;
        Skin = new SdkSkin(runtime.Assets);
        Root = new Node(RootName);
        Root.AddComponent<Canvas>();
        Keeper = Root.AddComponent<SdkCanvasKeeper>();
        Rectangles = AddLayer("SdkRectangles");
        Banner = AddLayer("SdkBannerLayer");
        FullScreen = AddLayer("SdkFullScreen");
        Dialogs = AddLayer("SdkDialogs");
        runtime.Tree.AddRoot(Root);
    }

    // Asked for every frame: the look-up must not make a closure once the canvas exists.
    public static SdkCanvas Of(GameRuntime runtime) => runtime.GetService<SdkCanvas>() ?? Make(runtime);

    private static SdkCanvas Make(GameRuntime runtime) => runtime.GetOrAddService(() => new SdkCanvas(runtime));

    public GameRuntime Runtime { get; }
    public Node Root { get; }
    public Node Rectangles { get; }
    public Node Banner { get; }
    public Node FullScreen { get; }
    public Node Dialogs { get; }

    internal SdkCanvasKeeper Keeper { get; }
    internal SdkSkin Skin { get; }

    /// <summary>Runs <paramref name="action"/> from the scheduler after <paramref name="delay"/> seconds of game time.</summary>
    public void After(float delay, Action action) => Runtime.Scheduler.After(Keeper, delay, action);

    /// <summary>Makes the root the last one again if the game added roots since.</summary>
    public void BringToFront()
    {
        var roots = Runtime.Tree.Roots;
        if (roots.Count > 0 && roots[^1] != Root) Root.SetParent(null);
    }

    /// <summary>A placeholder creative: the packaged picture when there is one, else a labelled "広告" panel.</summary>
    internal Node Creative(Node parent, string name, string spritePath, Vector2 size, string label)
    {
        var node = new Node(name);
        node.Rect.SizeDelta = size;
        parent.AddChild(node);
        var image = node.AddComponent<Image>();
        var sprite = Runtime.Assets.LoadSprite(spritePath);
        if (!sprite.IsEmpty)
        {
            image.Sprite = sprite;
            return node;
        }
        image.Color = new Color(0.84f, 0.82f, 0.78f);
        AddLabel(node, "Label", "広告\n" + label, 36, new Color(0.3f, 0.3f, 0.3f));
        return node;
    }

    internal static Text AddLabel(Node parent, string name, string value, float fontSize, Color color, TextAlign align = TextAlign.MiddleCenter)
    {
        var node = new Node(name);
        parent.AddChild(node);
        node.Rect.Stretch();
        var text = node.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Color = color;
        text.Alignment = align;
        text.RaycastTarget = false;
        return text;
    }

    /// <summary>
    /// A rounded button in the game's style: deep red with cream text for the one that goes ahead, cream with
    /// dark text otherwise. Shorter than a thumb's reach it is made taller.
    /// </summary>
    internal Node AddButton(Node parent, string name, string label, Vector2 position, Vector2 size, bool primary, Action onClick)
    {
        var node = new Node(name);
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = size with { Y = Math.Max(size.Y, SdkSkin.MinButtonHeight) };
        parent.AddChild(node);
        var image = node.AddComponent<Image>();
        image.Sprite = Skin.Button(primary ? SdkSkin.Accent : SdkSkin.Cream, SdkSkin.Ink);
        image.Type = ImageType.Sliced;
        node.AddComponent(new SdkButton(onClick));
        var text = AddLabel(node, "Label", label, 36, primary ? SdkSkin.Cream : SdkSkin.Ink);
        // Centred on the face, above the lip.
        text.Node.Rect.AnchoredPosition = new Vector2(0, 3);
        return node;
    }

    /// <summary>The game's round "×" button, drawn when its picture is missing.</summary>
    internal Node AddCloseButton(Node parent, Vector2 position, Action onClick)
    {
        var sprite = Skin.Close;
        if (sprite == null)
        {
            return AddButton(parent, "btn_close", "×", position, new Vector2(96, 96), primary: false, onClick);
        }
        var node = new Node("btn_close");
        node.Rect.AnchoredPosition = position;
        node.Rect.SizeDelta = new Vector2(sprite.Width, sprite.Height);
        parent.AddChild(node);
        node.AddComponent<Image>().Sprite = sprite;
        node.AddComponent(new SdkButton(onClick));
        return node;
    }

    /// <summary>A full-canvas panel that swallows the pointer, so nothing under it can be tapped.</summary>
    internal static Node AddBlocker(Node parent, string name, Color color)
    {
        var node = new Node(name);
        parent.AddChild(node);
        node.Rect.Stretch();
        node.AddComponent<Image>().Color = color;
        return node;
    }

    private Node AddLayer(string name)
    {
        var node = new Node(name);
        Root.AddChild(node);
        node.Rect.Stretch();
        return node;
    }
}
