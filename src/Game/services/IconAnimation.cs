using System.Numerics;
using Engine.Scene;
using Engine.Tweens;

namespace Game.Services;

/// <summary>Makes an icon pulse in size while it is shown, always from the scale it had when the scene was built.</summary>
public sealed class IconAnimation : Component
{
    public Ease EaseType = Ease.InOutSine;
    public LoopType _loopType = LoopType.Yoyo;
    public float _addScale = 0.1f;
    public float _motionTime = 0.6f;

    private Vector3 _originalScale = Vector3.One;
    private Tweener? _myAction;

    public Vector3 OriginalScale => _originalScale;

    protected override void OnCreated() => _originalScale = Node.Rect.LocalScale;

    protected override void OnEnabled()
    {
        _myAction?.Kill();
        var rect = Node.Rect;
        rect.LocalScale = _originalScale;
        var far = new Vector3(_originalScale.X + _addScale, _originalScale.Y + _addScale, _originalScale.Z);
        _myAction = rect.DoScale(far, _motionTime).SetEase(EaseType).SetLoops(-1, _loopType);
    }

    protected override void OnDisabled()
    {
        _myAction?.Kill();
        _myAction = null;
    }
}
