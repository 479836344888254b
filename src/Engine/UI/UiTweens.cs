using Engine.Core;
using Engine.Rendering;
using Engine.Tweens;

namespace Engine.UI;

/// <summary>
/// Fades and colour tweens of UI elements. Each is linked to the element's node (it dies with it) and targets
/// the element, so <c>Tween.Kill(image)</c> stops it. Outside a running scene the end value is set at once.
/// </summary>
public static class UiTweens
{
    public static Tweener DoFade(this Graphic graphic, float alpha, float duration) =>
        Make(graphic, new ValueTweener<float, FloatMath>(RuntimeOf(graphic), () => graphic.Alpha, a => graphic.Alpha = a, alpha, duration));

    public static Tweener DoColor(this Graphic graphic, Color color, float duration) =>
        Make(graphic, new ValueTweener<Color, ColorMath>(RuntimeOf(graphic), () => graphic.Color, c => graphic.Color = c, color, duration));

    public static Tweener DoFade(this CanvasGroup group, float alpha, float duration) =>
        Make(group, new ValueTweener<float, FloatMath>(RuntimeOf(group), () => group.Alpha, a => group.Alpha = a, alpha, duration));

    private static GameRuntime? RuntimeOf(Scene.Component c) => c.Node?.Tree?.Runtime;

    private static Tweener Make(Scene.Component target, Tweener tween)
    {
        if (target.Node != null) tween.SetLink(target.Node);
        tween.SetTarget(target);
        return Tween.StartOrFinish(RuntimeOf(target), tween);
    }
}
