/*
 * Selects the curve in Easing.Evaluate; a value without a case runs linearly.
 */
namespace Engine.Tweens;

public enum Ease
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,
    InCubic,
    OutCubic,
    InOutCubic,
    InBack,
    OutBack,
    InOutBack,
    OutBounce,
    InSine,
    OutSine,
    InOutSine,
    OutElastic,
}
