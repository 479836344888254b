using Game.Services;

namespace Game.Screens;

/// <summary>The screens that end a case or the game: the fanfare and the confetti on entry, the confetti gone when the screen is left.</summary>
public abstract class CelebrationLayer : ScreenLayer
{
    private readonly ScreenConfetti _confetti = new();

    protected override void OnDisabled() => _confetti.Stop();

    /// <summary>Plays "stage_clear" now and the confetti at <paramref name="scale"/> after <paramref name="confettiDelay"/> seconds.</summary>
    protected void Celebrate(float confettiDelay, float scale)
    {
        Sound?.Play("stage_clear");
        if (confettiDelay <= 0f)
        {
            _confetti.Play(Node, scale);
            return;
        }
        Tween.Sequence(Rt)
            .AppendInterval(confettiDelay)
            .AppendCallback(() => _confetti.Play(Node, scale))
            .SetLink(Node);
    }
}
