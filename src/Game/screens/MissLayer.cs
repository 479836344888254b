namespace Game.Screens;

/// <summary>The verdict screen of a wrong answer: counts the miss, then a trap, a rectangle or the banner.</summary>
public sealed class MissLayer : VerdictLayer
{
    // Unlike the clear screen's, this trap frees the next button as soon as it is up and closes at any time.
    // The next button leaves the rectangle and the banner as they are: the retry screen takes them over.
    public MissLayer() : base("RetryLayer", "Miss_", ResultScreenTrap with { NextFreeWhileUp = true }) { }

    public override void Initialize()
    {
        base.Initialize();
        if (State != null) State.StageMissCount++;
        Sound?.Play("stage_failure");
    }
}
