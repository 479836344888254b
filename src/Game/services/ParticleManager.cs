using Engine.Effects;
using Game.Core;

namespace Game.Services;

/// <summary>Preloads particle effects by name and plays them at a position, removing each when it has finished.</summary>
public sealed class ParticleManager : SingletonService<ParticleManager>
{
    public const string ASSET_PATH = "effects/";

    /// <summary>Where the played copies go when the scene names no parent: above the screens, below the header.</summary>
    public const string DefaultRootName = "OverUI";

    /// <summary>
    /// Where the verdict screens play "clear". The effect file lifts its emitter to the canvas's top edge; this
    /// lowers it to just under the header bar, so the burst is seen whole and the confetti falls across the screen.
    /// </summary>
    public static readonly Vector3 VerdictEffectPosition = new(0f, -90f, 0f);

    public string[] _useParticles = Array.Empty<string>();

    /// <summary>The parent of the played effects; canvas units, origin at the centre.</summary>
    public Node? _particleRoot;

    private readonly SortedDictionary<string, Node> _particleCaches = new(StringComparer.Ordinal);
    private readonly List<ParticleBurst> _checkParticleList = new();
    private int _plays;

    public IReadOnlyDictionary<string, Node> ParticleCaches => _particleCaches;

    public IReadOnlyList<ParticleBurst> CheckParticleList => _checkParticleList;

    public void Initialize()
    {
        _particleRoot ??= Rt.Tree.FindByName(DefaultRootName);
        foreach (var name in _useParticles)
        {
            if (string.IsNullOrEmpty(name) || _particleCaches.ContainsKey(name)) continue;
            var template = LoadTemplate(name);
            if (template != null) _particleCaches[name] = template;
        }
    }

    /// <summary>The frame task "ParticleManager" of the game state.</summary>
    public void UpdateTask()
    {
        // No step back after a removal: the entry that slides into the freed place waits for the next frame.
        for (int i = 0; i < _checkParticleList.Count; i++)
        {
            var system = _checkParticleList[i];
            if (!system.IsPlaying) DestroyParticle(system);
        }
    }

    public ParticleBurst? PlayParticle(string name, Vector3 position, float scale)
    {
        var system = MakeCopy(name, position);
        if (system == null) return null;
        system.Node.Rect.LocalScale = new Vector3(scale, scale, scale);
        return Start(system);
    }

    public ParticleBurst? PlayParticle(string name, Vector3 position, Color color)
    {
        var system = MakeCopy(name, position);
        if (system == null) return null;
        system.Tint = color;
        return Start(system);
    }

    public void DestroyParticle(ParticleBurst system)
    {
        _checkParticleList.Remove(system);
        if (system.Node != null) Rt.Tree.Destroy(system.Node);
    }

    private Node? LoadTemplate(string name)
    {
        var path = ASSET_PATH + name;
        var text = Rt.Assets.LoadText(path);
        if (text == null) return null;
        var effect = ParticleEffect.Parse(text, out var error);
        if (effect == null)
        {
            Rt.Log.Error($"particle effect {path} unreadable: {error}");
            return null;
        }
        // The template stays outside the scene: only its copies run and draw.
        var template = new Node(name);
        template.Rect.SizeDelta = Vector2.Zero;
        var burst = template.AddComponent<ParticleBurst>();
        burst.Effect = effect;
        if (effect.SpritePath != null)
        {
            var sprite = Rt.Assets.LoadSprite(effect.SpritePath);
            burst.Sprite = sprite.IsEmpty ? null : sprite;
        }
        return template;
    }

    private ParticleBurst? MakeCopy(string name, Vector3 position)
    {
        if (!_particleCaches.TryGetValue(name, out var template))
        {
            Rt.Log.Error("particle not preloaded: " + name);
            return null;
        }
        var parent = _particleRoot ?? Rt.Tree.FindByName(DefaultRootName);
        if (parent == null)
        {
            Rt.Log.Error("no node to play particles under: " + DefaultRootName);
            return null;
        }
        var copy = NodeCloner.Clone(template, parent);
        copy.Rect.LocalRotation = 0f;
        copy.Rect.LocalPosition = position;
        return copy.GetComponent<ParticleBurst>();
    }

    private ParticleBurst Start(ParticleBurst system)
    {
        // A new seed per play, so that two bursts in a row do not fall the same way.
        system.Seed = ++_plays;
        system.Play();
        _checkParticleList.Add(system);
        return system;
    }
}
