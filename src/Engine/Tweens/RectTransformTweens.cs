using System.Numerics;
using Engine.Scene;

namespace Engine.Tweens;

/// <summary>
/// Tweens of a node's rectangle. Each is linked to the node (it dies with it) and targets the rectangle,
/// so <c>Tween.Kill(rect)</c> stops them. A node outside a running scene gets its end value at once and a
/// finished tween.
/// </summary>
public static class RectTransformTweens
{
    public static Tweener DoLocalMove(this RectTransform rect, Vector3 to, float duration) =>
        Make(rect, new ValueTweener<Vector3, Vector3Math>(RuntimeOf(rect), () => rect.LocalPosition, v => rect.LocalPosition = v, to, duration));

    public static Tweener DoLocalMoveX(this RectTransform rect, float to, float duration) =>
        Make(rect, new ValueTweener<float, FloatMath>(RuntimeOf(rect), () => rect.LocalPosition.X, x =>
        {
            var p = rect.LocalPosition;
            rect.LocalPosition = p with { X = x };
        }, to, duration));

    public static Tweener DoLocalMoveY(this RectTransform rect, float to, float duration) =>
        Make(rect, new ValueTweener<float, FloatMath>(RuntimeOf(rect), () => rect.LocalPosition.Y, y =>
        {
            var p = rect.LocalPosition;
            rect.LocalPosition = p with { Y = y };
        }, to, duration));

    public static Tweener DoAnchorPos(this RectTransform rect, Vector2 to, float duration) =>
        Make(rect, new ValueTweener<Vector2, Vector2Math>(RuntimeOf(rect), () => rect.AnchoredPosition, v => rect.AnchoredPosition = v, to, duration));

    public static Tweener DoScale(this RectTransform rect, Vector3 to, float duration) =>
        Make(rect, new ValueTweener<Vector3, Vector3Math>(RuntimeOf(rect), () => rect.LocalScale, v => rect.LocalScale = v, to, duration));

    public static Tweener DoScale(this RectTransform rect, float to, float duration) => rect.DoScale(new Vector3(to), duration);

    public static Tweener DoScaleY(this RectTransform rect, float to, float duration) =>
        Make(rect, new ValueTweener<float, FloatMath>(RuntimeOf(rect), () => rect.LocalScale.Y, y =>
        {
            var s = rect.LocalScale;
            rect.LocalScale = s with { Y = y };
        }, to, duration));

    /// <summary>Rotation about the view axis to <paramref name="degrees"/>, counter-clockwise.</summary>
    public static Tweener DoRotate(this RectTransform rect, float degrees, float duration) =>
        Make(rect, new ValueTweener<float, FloatMath>(RuntimeOf(rect), () => rect.LocalRotation, r => rect.LocalRotation = r, degrees, duration));

    /// <summary>
    /// Shakes the local position by up to <paramref name="strength"/> units, <paramref name="vibrato"/> times a second,
    /// each swing turned up to <paramref name="randomness"/> degrees off the way back, ending where it began. The swings
    /// come from <paramref name="seed"/>; without one, from the frame number, so a stepped run shakes the same each time.
    /// </summary>
    public static Tweener DoShakePosition(this RectTransform rect, float duration, float strength, int vibrato = 10,
        float randomness = 90, bool fadeOut = true, int? seed = null)
    {
        var rt = RuntimeOf(rect);
        int s = seed ?? unchecked((int)(rt?.Clock.FrameCount ?? 0) * 486187739 + 17);
        return Make(rect, new ShakeTweener(rt, rect, duration, strength, vibrato, randomness, fadeOut, s));
    }

    private static Core.GameRuntime? RuntimeOf(RectTransform rect) => rect.Node.Tree?.Runtime;

    private static Tweener Make(RectTransform rect, Tweener tween)
    {
        tween.SetLink(rect.Node).SetTarget(rect);
        return Tween.StartOrFinish(RuntimeOf(rect), tween);
    }
}
