using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;

namespace Desktop.Demo;

/// <summary>What the window shows until the game's own start-up is plugged into the host.</summary>
public static class DemoScene
{
    public static void Load(GameRuntime runtime)
    {
        var root = new Node("Canvas");
        root.AddComponent<Canvas>();
        runtime.Tree.AddRoot(root);
        var bg = new Node("Background");
        bg.SetParent(root);
        bg.Rect.Stretch();
        bg.AddComponent<Image>().Color = new Color(0.95f, 0.92f, 0.85f);
        var title = new Node("Title");
        title.SetParent(root);
        title.Rect.SizeDelta = new Vector2(600, 300);
        title.Rect.AnchoredPosition = new Vector2(0, 300);
        var t = title.AddComponent<Text>();
        t.Value = "消えた時計の謎。犯人が部屋に入った証拠はどこ？「時計に注目してみよう」";
        t.FontSize = 44;
        t.Color = new Color(0.15f, 0.12f, 0.1f);
        t.Alignment = TextAlign.MiddleCenter;
    }
}
