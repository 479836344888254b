namespace Game.Services;

/// <summary>Makes an icon pulse in size while it is shown, always from the scale it had when the scene was built.</summary>
public sealed class IconAnimation : LoopedAnimation
{
    public float _addScale = 0.1f;

    private Vector3 _originalScale = Vector3.One;

    public IconAnimation() : base(Ease.InOutSine, LoopType.Yoyo, 0.6f) { }

    public Vector3 OriginalScale => _originalScale;

    protected override void OnCreated() => _originalScale = Node.Rect.LocalScale;

    protected override Tweener StartLoop()
    {
        var rect = Node.Rect;
        rect.LocalScale = _originalScale;
        var far = new Vector3(_originalScale.X + _addScale, _originalScale.Y + _addScale, _originalScale.Z);
        return rect.DoScale(far, _motionTime).SetEase(EaseType).SetLoops(-1, _loopType);
    }
}
