using Game.Core;

namespace Game.UI;

/// <summary>Knows every full screen by name and shows exactly one: at once (<see cref="SetLayer"/>) or behind the cover (<see cref="ChangeLayer"/>).</summary>
public sealed class LayerManager : SingletonService<LayerManager>
{
    public Node[] _layers = Array.Empty<Node>();
    public FadeLayer? _fade;

    private readonly SortedDictionary<string, Node> _layersDictionary = new(StringComparer.Ordinal);

    public string? LayerNanme;
    public string? PrevLayerName;

    // Taken at start-up: a change of screen takes down the ads and the dialogs of the screen left.
    private GameManager? _game;
    private UIManager? _ui;

    public IReadOnlyDictionary<string, Node> Layers => _layersDictionary;

    public void Initialize()
    {
        _game = GameManager.Instance;
        _ui = UIManager.Instance;
        _fade?.Create();
        foreach (var node in _layers)
        {
            var layer = LayerOf(node);
            node.SetActive(true);
            layer?.Create();
            _layersDictionary[node.Name] = node;
            node.SetActive(false);
        }
        SetLayer("TopLayer");
    }

    public void SetLayer(string name)
    {
        if (!_layersDictionary.TryGetValue(name, out var target))
        {
            Rt.Log.Error("layer not registered: " + name);
            return;
        }
        PrevLayerName = LayerNanme;
        LayerNanme = name;
        foreach (var node in _layersDictionary.Values) node.SetActive(false);
        _game?.TakeDownScreenAds(PrevLayerName, name);
        _ui?.HideScreenDialogs();
        CasePictures.OnScreenShown(Rt.Assets, name);
        LayerOf(target)?.Initialize();
    }

    /// <summary>
    /// The screen <paramref name="name"/> is about to show (scheduled a moment ahead): its own pictures are
    /// decoded ahead, so that the frame that shows it only uploads them. A case's pictures are passed over:
    /// the screen picks them as it shows, and what it holds now is the last question's.
    /// </summary>
    public void Warm(string name)
    {
        if (_layersDictionary.TryGetValue(name, out var node)) Rt.Assets.Warmer.Warm(node, CasePictures.Folders);
    }

    /// <summary>Changes the layer behind the cover; <paramref name="dispLayer"/> says whether the header shows afterwards.</summary>
    public void ChangeLayer(string name, bool dispLayer) => _fade?.CrossFade(name, dispLayer);

    public void PreInitialize(string name) => GetLayer(name)?.PreInitialize();

    public LayerBase? GetLayer(string name)
    {
        if (_layersDictionary.TryGetValue(name, out var node)) return LayerOf(node);
        Rt.Log.Error("layer not registered: " + name);
        return null;
    }

    private static LayerBase? LayerOf(Node node) => node.GetComponentByTypeName(node.Name) as LayerBase;
}
