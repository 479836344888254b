namespace Game.Services;

/// <summary>
/// A tween that loops while its node is shown: started afresh each time the node shows, dropped when it hides.
/// The subclass says what moves.
/// </summary>
public abstract class LoopedAnimation : Component
{
    public Ease EaseType;
    public LoopType _loopType;
    public float _motionTime;

    private Tweener? _myAction;

    protected LoopedAnimation(Ease easeType, LoopType loopType, float motionTime)
    {
        EaseType = easeType;
        _loopType = loopType;
        _motionTime = motionTime;
    }

    /// <summary>Puts the node in its first state and starts the loop; null when there is nothing to play.</summary>
    protected abstract Tweener? StartLoop();

    /// <summary>Puts the node back at rest as it hides, before the loop is dropped.</summary>
    protected virtual void Rest() { }

    protected override void OnEnabled()
    {
        _myAction?.Kill();
        _myAction = StartLoop();
    }

    protected override void OnDisabled()
    {
        Rest();
        _myAction?.Kill();
        _myAction = null;
    }
}
