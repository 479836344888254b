namespace Game.Services;

/// <summary>Flips an image through a list of pictures while it is shown (the answer mark's circle).</summary>
public sealed class SpriteAnimation : LoopedAnimation
{
    /// <summary>Loops to play; −1 plays without end.</summary>
    public int _motionCount = -1;

    public Sprite[] _answerCircleList = Array.Empty<Sprite>();

    private Image? _answerCircleImage;

    public SpriteAnimation() : base(Ease.Linear, LoopType.Restart, 0.5f) { }

    /// <summary>The index of the picture shown last.</summary>
    public int ShownIndex { get; private set; }

    protected override void OnCreated() => _answerCircleImage = GetComponent<Image>();

    protected override Tweener? StartLoop()
    {
        Show(0);
        if (_answerCircleList.Length == 0)
        {
            Runtime?.Log.Warning($"SpriteAnimation on {Node.Path}: no pictures to flip");
            return null;
        }
        float value = 0f;
        return Tween.To(Rt, () => value, v => value = v, _answerCircleList.Length - 1, _motionTime)
            .SetEase(EaseType)
            .SetLoops(_motionCount, _loopType)
            .SetLink(Node)
            .OnUpdate(() => Show((int)value));
    }

    protected override void Rest() => Show(0);

    private void Show(int index)
    {
        if (_answerCircleImage == null || _answerCircleList.Length == 0) return;
        index = Math.Clamp(index, 0, _answerCircleList.Length - 1);
        ShownIndex = index;
        _answerCircleImage.Sprite = _answerCircleList[index];
    }
}
