using Engine.Scene;
using Game.Core;

namespace Game.Services;

/// <summary>Preloads particle effects by name and plays them at a position, removing each when it has finished.</summary>
public sealed class ParticleManager : SingletonService<ParticleManager>
{
    public const string ASSET_PATH = "effects/";

    public string[] _useParticles = Array.Empty<string>();

    private readonly SortedDictionary<string, Node> _particleCaches = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Node> ParticleCaches => _particleCaches;

    public void Initialize() { }

    public void UpdateTask() { }
}
