using Engine.Effects;

namespace Game.Services;

/// <summary>
/// The "clear" confetti of a verdict screen. It plays inside the screen just above its background, so every
/// panel, headline and button stays readable in front of it and a trap that comes up covers it; leaving the
/// screen ends it, so it never falls over the next one.
/// </summary>
public sealed class ScreenConfetti
{
    public const string EffectName = "clear";

    public ParticleBurst? Burst { get; private set; }

    public void Play(Node screen, float scale)
    {
        Burst = ParticleManager.Instance?.PlayParticle(EffectName, ParticleManager.VerdictEffectPosition, scale);
        if (Burst == null) return;
        var bg = screen.FindChild("bg");
        Burst.Node.SetParent(screen, bg != null ? bg.SiblingIndex + 1 : 0);
    }

    public void Stop()
    {
        Burst?.Stop();
        Burst = null;
    }
}
