/*
 * Moves a value through delegates: OnBegin captures the start from the getter, then SetValue
 * blends it towards the fixed end and hands the result to the setter.
 */
using Engine.Core;

namespace Engine.Tweens;

/// <summary>A tweener over a getter and a setter of <typeparamref name="T"/>.</summary>
internal sealed class ValueTweener<T, TMath> : Tweener where TMath : struct, ITweenMath<T>
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _start = default!;

    public ValueTweener(GameRuntime? runtime, Func<T> getter, Action<T> setter, T end, float duration) : base(runtime, duration)
    {
        _getter = getter;
        _setter = setter;
        _end = end;
    }

    private protected override void OnBegin() => _start = _getter();

    private protected override void SetValue(int loop, float eased)
    {
        var v = TMath.Lerp(_start, _end, eased);
        // Shifts by the whole start-to-end span once per earlier loop: from 2 to 5, loop 2 at
        // eased 0.5 gives 3.5 + 3 * 2 = 9.5.
        if (LoopKind == LoopType.Incremental && loop > 0) v = TMath.Offset(v, _start, _end, loop);
        _setter(v);
    }
}
