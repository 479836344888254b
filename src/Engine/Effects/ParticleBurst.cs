using System.Numerics;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Effects;

/// <summary>
/// Plays a <see cref="ParticleEffect"/> at its node: every particle leaves at <see cref="Play"/>, and the burst
/// is over once the last one has lived out its life. Particles live in the node's space, so the node's scale
/// scales the whole burst. The pool is sized on Play; frames allocate nothing. The same <see cref="Seed"/>
/// gives the same burst.
/// </summary>
public sealed class ParticleBurst : Component, IDrawSource
{
    private Particle[] _particles = Array.Empty<Particle>();
    private int _alive;
    private int _plays;

    public ParticleEffect? Effect { get; set; }

    /// <summary>The picture each particle shows; null draws filled rectangles. Whoever loads the effect resolves its sprite path.</summary>
    public Sprite? Sprite { get; set; }

    public int Seed { get; set; } = 1;

    /// <summary>Multiplies every particle's colour.</summary>
    public Color Tint { get; set; } = Color.White;

    public bool IsPlaying { get; private set; }

    public int AliveCount => _alive;

    /// <summary>Emits the whole burst now, replacing one still in the air.</summary>
    public void Play()
    {
        var effect = Effect;
        if (effect == null)
        {
            Runtime?.Log.Warning($"ParticleBurst on {Node?.Path}: no effect to play");
            return;
        }
        if (_particles.Length < effect.Count) _particles = new Particle[effect.Count];
        var random = new SplitMix(unchecked((uint)Seed * 2654435761u + (uint)_plays++ * 40503u));
        for (int i = 0; i < effect.Count; i++) _particles[i] = Spawn(effect, ref random);
        _alive = effect.Count;
        IsPlaying = _alive > 0;
    }

    /// <summary>Clears the burst at once.</summary>
    public void Stop()
    {
        _alive = 0;
        IsPlaying = false;
    }

    protected internal override void OnFrame()
    {
        if (IsPlaying) Advance(Rt.Clock.DeltaTime);
    }

    private void Advance(float dt)
    {
        var effect = Effect;
        if (effect == null) { Stop(); return; }
        float damping = 1f / (1f + effect.Drag * dt);
        for (int i = 0; i < _alive;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                continue;
            }
            p.Velocity.Y -= effect.Gravity * dt;
            p.Velocity *= damping;
            p.Position += p.Velocity * dt;
            p.Rotation += p.Spin * dt;
            p.FlipPhase += p.FlipSpeed * dt;
            i++;
        }
        if (_alive == 0) IsPlaying = false;
    }

    public void AppendDraw(DrawList list, in Matrix3x2 world, float alpha, RectF? clip)
    {
        var effect = Effect;
        if (!IsPlaying || effect == null || !IsLive) return;
        float fade = effect.FadeOut;
        for (int i = 0; i < _alive; i++)
        {
            ref readonly var p = ref _particles[i];
            float f = p.Age / p.Life;
            float a = fade > 0 && f > 1f - fade ? (1f - f) / fade : 1f;
            float scale = 1f + (effect.EndScale - 1f) * f;
            float w = p.Width * scale;
            if (p.FlipSpeed != 0) w *= MathF.Abs(MathF.Cos(p.FlipPhase * 2f * MathF.PI));
            float h = p.Height * scale;
            var colour = p.Color * Tint;
            ref var cmd = ref list.Add();
            cmd.Kind = Sprite != null ? DrawKind.Sprite : DrawKind.Fill;
            cmd.Sprite = Sprite;
            cmd.Transform = Matrix3x2.CreateRotation(p.Rotation * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Position) * world;
            cmd.Rect = new RectF(-w / 2, -h / 2, w, h);
            cmd.Color = colour with { A = colour.A * a * alpha };
            cmd.Clip = clip;
        }
    }

    private static Particle Spawn(ParticleEffect e, ref SplitMix r)
    {
        float angle = e.Angle.At(r.Next()) * MathF.PI / 180f;
        float speed = e.Speed.At(r.Next());
        var colours = e.Colors;
        return new Particle
        {
            Position = e.Origin + new Vector2((r.Next() - 0.5f) * e.Area.X, (r.Next() - 0.5f) * e.Area.Y),
            Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed,
            Life = e.Lifetime.At(r.Next()),
            Width = e.Width.At(r.Next()),
            Height = e.Height.At(r.Next()),
            Rotation = r.Next() * 360f,
            Spin = e.Spin.At(r.Next()),
            FlipPhase = r.Next(),
            FlipSpeed = e.Flip.At(r.Next()),
            Color = colours.Count == 0 ? Color.White : colours[(int)(r.Next() * colours.Count) % colours.Count],
        };
    }

    private struct Particle
    {
        public Vector2 Position;
        public Vector2 Velocity;
        public float Age;
        public float Life;
        public float Width;
        public float Height;
        public float Rotation;
        public float Spin;
        public float FlipPhase;
        public float FlipSpeed;
        public Color Color;
    }

    /// <summary>A small seeded generator held by value, so emitting allocates nothing beyond the pool.</summary>
    private struct SplitMix(uint seed)
    {
        private ulong _state = seed;

        /// <summary>Uniform in [0, 1).</summary>
        public float Next()
        {
            ulong z = _state += 0x9E3779B97F4A7C15UL;
            z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
            z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
            z ^= z >> 31;
            return (z >> 40) / (float)(1 << 24);
        }
    }
}
