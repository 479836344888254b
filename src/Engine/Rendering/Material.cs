namespace Engine.Rendering;

/// <summary>Named float parameters that the renderer reads, such as "_EffectAmount" on the case illustration.</summary>
public sealed class Material
{
    public const string EffectAmount = "_EffectAmount";

    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material(string name = "material") => Name = name;

    public string Name { get; }

    public void SetFloat(string name, float value) => _floats[name] = value;

    public float GetFloat(string name) => _floats.TryGetValue(name, out var v) ? v : 0f;

    public bool HasFloat(string name) => _floats.ContainsKey(name);
}
