namespace Engine.Effects;

/// <summary>The JSON shape of a particle effect; ranges are one number or two, in an array.</summary>
internal sealed class ParticleEffectData
{
    public int Count = 50;
    public float[]? Lifetime;
    public float[]? Speed;
    public float[]? Angle;
    public float Gravity;
    public float Drag;
    public float[]? Width;
    public float[]? Height;
    public float EndScale = 1f;
    public float[]? Spin;
    public float[]? Flip;
    public string[]? Colors;
    public float FadeOut;
    public float[]? Origin;
    public float[]? Area;
    public string? Sprite;
}
