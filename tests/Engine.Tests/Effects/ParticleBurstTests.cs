/*
 * Checks the life of a ParticleBurst: what it draws when started, midway and after its end, how
 * the seed fixes its motion, and how colour and alpha reach the draw commands. Burst puts the
 * component on a new root node with the Confetti effect, the runtime's frames move it on, and Draw
 * collects its commands in a fresh DrawList so that counts never mix between calls.
 */
using System.Numerics;
using Engine.Effects;
using Engine.Rendering;
using Engine.Scene;

namespace Engine.Tests.Effects;

public class ParticleBurstTests
{
    /// <summary>
    /// The tests below lean on these numbers: 40 particles, lives of 0.5 to 1 second, and a start
    /// at Y 50 within 10 units either side of X 0. The parse error is dropped here, so after an
    /// edit check that the text still parses.
    /// </summary>
    private static readonly ParticleEffect Confetti = ParticleEffect.Parse("""
        {"count": 40, "lifetime": [0.5, 1.0], "speed": [100, 200], "angle": [200, 340], "gravity": 300, "drag": 1,
         "width": [4, 8], "height": [6, 12], "spin": [-90, 90], "flip": [1, 2], "fadeOut": 0.5,
         "colors": ["#9E2B2F", "#D4A537"], "origin": [0, 50], "area": [20, 0]}
        """, out _)!;

    private static ParticleBurst Burst(TestRuntime t, int seed = 1)
    {
        var node = t.Runtime.Tree.AddRoot(new Node("clear"));
        var burst = node.AddComponent<ParticleBurst>();
        burst.Effect = Confetti;
        burst.Seed = seed;
        return burst;
    }

    private static DrawList Draw(ParticleBurst burst)
    {
        var list = new DrawList();
        burst.AppendDraw(list, Matrix3x2.Identity, 1f, null);
        return list;
    }

    [Fact]
    public void A_burst_draws_every_particle_then_ends_and_draws_nothing()
    {
        using var t = new TestRuntime();
        var burst = Burst(t);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, Draw(burst).Count);
        t.Frame();
        burst.Play();
        Assert.True(burst.IsPlaying);
        // Drawn before a frame passes, so all 40 particles are still where they were born. The
        // area of 20 by 0 spreads them over X from -10 to 10 and leaves Y at 50.
        var first = Draw(burst);
        Assert.Equal(40, first.Count);
        foreach (var cmd in first.Items)
        {
            Assert.Equal(DrawKind.Fill, cmd.Kind);
            Assert.InRange(cmd.Transform.Translation.Y, 49.9f, 50.1f);
            Assert.InRange(cmd.Transform.Translation.X, -10.1f, 10.1f);
        }

        // The frame count must fall between the shortest and longest life, so that some particles
        // are gone and others remain. The 16 frames further down then outlast the longest.
        t.Frames(45);
        var mid = Draw(burst);
        Assert.True(mid.Count is > 0 and < 40);
        // Every live particle has left the origin downwards, and those in their last half are fading.
        foreach (var cmd in mid.Items) Assert.True(cmd.Transform.Translation.Y < 50f);
        Assert.Contains(mid.Items.ToArray(), c => c.Color.A < 1f);

        t.Frames(16);
        Assert.False(burst.IsPlaying);
        Assert.Equal(0, burst.AliveCount);
        Assert.Equal(0, Draw(burst).Count);
    }

    [Fact]
    public void The_same_seed_gives_the_same_burst_and_stop_clears_it()
    {
        Vector2[] Positions(int seed)
        {
            // Each call has its own runtime, so equal results can come only from the seed.
            // Positions are copied to an array before that runtime is disposed.
            using var t = new TestRuntime();
            var burst = Burst(t, seed);
            burst.Play();
            t.Frames(10);
            return Draw(burst).Items.ToArray().Select(c => c.Transform.Translation).ToArray();
        }
        Assert.Equal(Positions(5), Positions(5));
        Assert.NotEqual(Positions(5), Positions(6));

        using var rt = new TestRuntime();
        var b = Burst(rt);
        b.Play();
        b.Stop();
        Assert.False(b.IsPlaying);
        Assert.Equal(0, Draw(b).Count);
    }

    [Fact]
    public void Sprites_tint_and_the_alpha_from_above_reach_the_commands()
    {
        using var t = new TestRuntime();
        var burst = Burst(t);
        burst.Sprite = new Sprite(Texture.Empty("confetti"), "confetti");
        burst.Tint = new Color(1, 1, 1, 0.5f);
        burst.Play();
        var list = new DrawList();
        // No frame has passed, so no particle is fading yet: the tint's 0.5 times the 0.5 handed
        // down gives 0.25.
        burst.AppendDraw(list, Matrix3x2.Identity, 0.5f, null);
        Assert.All(list.Items.ToArray(), c =>
        {
            Assert.Equal(DrawKind.Sprite, c.Kind);
            Assert.Equal(0.25f, c.Color.A, 3);
        });
    }

    [Fact]
    public void Playing_without_an_effect_logs_and_does_nothing()
    {
        using var t = new TestRuntime();
        var burst = t.Runtime.Tree.AddRoot(new Node("empty")).AddComponent<ParticleBurst>();
        burst.Play();
        Assert.False(burst.IsPlaying);
        Assert.True(t.Log.Has("no effect"));
    }
}
