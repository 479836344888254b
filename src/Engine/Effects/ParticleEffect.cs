using System.Numerics;
using Engine.Json;
using Engine.Rendering;

namespace Engine.Effects;

/// <summary>
/// A burst of particles as a packaged effect describes it (assets/effects/&lt;name&gt;.json). Every particle is
/// emitted at once at <see cref="Origin"/> (plus a random point of <see cref="Area"/>) in the node's space,
/// flies off at a random angle (degrees, 0 right, 90 up) and speed, falls under <see cref="Gravity"/>,
/// slows with <see cref="Drag"/>, spins, and fades out over the last <see cref="FadeOut"/> part of its life.
/// </summary>
public sealed record ParticleEffect
{
    /// <summary>The most particles one effect may ask for, so a broken file cannot stall the frame.</summary>
    public const int MaxCount = 4096;

    public int Count { get; init; } = 50;
    public FloatRange Lifetime { get; init; } = FloatRange.Fixed(1f);
    public FloatRange Speed { get; init; } = FloatRange.Fixed(100f);
    public FloatRange Angle { get; init; } = new(0f, 360f);

    /// <summary>Downward pull, units per second squared.</summary>
    public float Gravity { get; init; }

    /// <summary>Share of its speed a particle loses per second, roughly: the flutter of paper in air.</summary>
    public float Drag { get; init; }

    public FloatRange Width { get; init; } = FloatRange.Fixed(10f);
    public FloatRange Height { get; init; } = FloatRange.Fixed(10f);

    /// <summary>Size at the end of a particle's life relative to its start.</summary>
    public float EndScale { get; init; } = 1f;

    /// <summary>Degrees per second, either way.</summary>
    public FloatRange Spin { get; init; }

    /// <summary>Turns per second of a particle tumbling about its own axis (its width swings to nothing and back).</summary>
    public FloatRange Flip { get; init; }

    /// <summary>Each particle takes one at random; empty means white.</summary>
    public IReadOnlyList<Color> Colors { get; init; } = Array.Empty<Color>();

    /// <summary>0 to 1: the last part of the life over which a particle fades out.</summary>
    public float FadeOut { get; init; }

    public Vector2 Origin { get; init; }
    public Vector2 Area { get; init; }

    /// <summary>Packaged picture path without extension; null draws filled rectangles.</summary>
    public string? SpritePath { get; init; }

    /// <summary>Reads an effect from its JSON text; on bad input returns null and says why in <paramref name="error"/>.</summary>
    public static ParticleEffect? Parse(string json, out string? error)
    {
        if (!JsonRecordReader.TryRead<ParticleEffectData>(json, out var d, out error) || d == null) return null;
        var problems = new List<string>();
        if (d.Count < 0 || d.Count > MaxCount) problems.Add($"count {d.Count} is outside 0..{MaxCount}");
        var effect = new ParticleEffect
        {
            Count = d.Count,
            Lifetime = Range("lifetime", d.Lifetime, FloatRange.Fixed(1f), problems),
            Speed = Range("speed", d.Speed, FloatRange.Fixed(100f), problems),
            Angle = Range("angle", d.Angle, new FloatRange(0f, 360f), problems),
            Gravity = d.Gravity,
            Drag = d.Drag,
            Width = Range("width", d.Width, FloatRange.Fixed(10f), problems),
            Height = Range("height", d.Height, FloatRange.Fixed(10f), problems),
            EndScale = d.EndScale,
            Spin = Range("spin", d.Spin, default, problems),
            Flip = Range("flip", d.Flip, default, problems),
            Colors = Colours(d.Colors, problems),
            FadeOut = d.FadeOut,
            Origin = Pair("origin", d.Origin, problems),
            Area = Pair("area", d.Area, problems),
            SpritePath = string.IsNullOrWhiteSpace(d.Sprite) ? null : d.Sprite,
        };
        if (effect.Lifetime.Min <= 0) problems.Add("lifetime must be above 0");
        if (effect.Drag < 0) problems.Add("drag must not be negative");
        if (effect.EndScale < 0) problems.Add("endScale must not be negative");
        if (effect.FadeOut < 0 || effect.FadeOut > 1) problems.Add("fadeOut must lie from 0 to 1");
        if (effect.Width.Min < 0 || effect.Height.Min < 0) problems.Add("sizes must not be negative");
        if (problems.Count > 0)
        {
            error = string.Join("; ", problems);
            return null;
        }
        return effect;
    }

    private static FloatRange Range(string key, float[]? values, FloatRange fallback, List<string> problems)
    {
        if (values == null) return fallback;
        switch (values.Length)
        {
            case 1: return FloatRange.Fixed(values[0]);
            case 2: return new FloatRange(MathF.Min(values[0], values[1]), MathF.Max(values[0], values[1]));
            default:
                problems.Add($"{key} needs one or two numbers");
                return fallback;
        }
    }

    private static Vector2 Pair(string key, float[]? values, List<string> problems)
    {
        if (values == null) return Vector2.Zero;
        if (values.Length == 2) return new Vector2(values[0], values[1]);
        problems.Add($"{key} needs two numbers");
        return Vector2.Zero;
    }

    private static Color[] Colours(string[]? texts, List<string> problems)
    {
        if (texts == null) return Array.Empty<Color>();
        var colours = new Color[texts.Length];
        for (int i = 0; i < texts.Length; i++)
        {
            var c = texts[i] == null ? null : Color.Parse(texts[i]);
            if (c == null) problems.Add($"colour \"{texts[i]}\" is not #RRGGBB or #RRGGBBAA");
            else colours[i] = c.Value;
        }
        return colours;
    }
}
