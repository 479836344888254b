using Game.UI;

namespace Game.Play;

/// <summary>
/// One character of the word panel: an offered tile (under "SelectWord") or an answer slot (under "AnswerWord").
/// Its number is the one after "Word_" in the node's name; a slot remembers which tile it holds by that number.
/// </summary>
public sealed class WordController : Engine.Scene.Component
{
    public const string OfferedPicture = "illust/moji/select_word";
    public const string PlacedPicture = "illust/moji/answer_word";
    public static readonly Color PlacedColor = new(0.9f, 0.9f, 0.9f, 1f);

    public int _id;
    public bool _isOff;
    public string _word = "";
    public Text? _text;
    public int _selectId;

    private bool _idRead;
    private LayerManager? _layers;
    private UIManager? _ui;

    protected override void OnCreated()
    {
        _layers = LayerManager.Instance;
        _ui = UIManager.Instance;
        ReadId();
    }

    public void SetWord(string word)
    {
        _word = word ?? "";
        var label = Label();
        if (label != null) label.Value = _word;
    }

    public string GetWord() => _word;

    public int GetId()
    {
        ReadId();
        return _id;
    }

    public void SetSelectId(int id) => _selectId = id;

    /// <summary>The tile is offered again.</summary>
    public void SelectInit()
    {
        _isOff = false;
        InitSelect();
    }

    /// <summary>The offered look only.</summary>
    public void InitSelect() => SetLook(OfferedPicture, Color.White);

    /// <summary>The slot holds no tile.</summary>
    public void AnswerInit() => _selectId = 0;

    /// <summary>A tap on an offered tile: it goes into the first empty slot; a full word asks for confirmation.</summary>
    public void SelectEvent()
    {
        var play = PlayScreen();
        if (play == null) return;
        var slots = play.GetMojiAnswerList();
        if (play.IsMojiFilled() || _isOff) return;

        SetLook(PlacedPicture, PlacedColor);
        _isOff = true;

        foreach (var node in slots)
        {
            if (!node.ActiveSelf) continue;
            var slot = PlayLayer.Word(node);
            if (slot == null || !string.IsNullOrEmpty(slot.GetWord())) continue;
            slot.SetSelectId(GetId());
            slot.SetWord(_word);
            break;
        }

        if (play.IsMojiFilled()) _ui?.ShowDialog("MojiSelectionDialog");
    }

    /// <summary>A tap on a filled slot: its tile is offered again and the slot empties.</summary>
    public void AnswerEvent()
    {
        if (_selectId == 0) return;
        var play = PlayScreen();
        if (play != null)
        {
            foreach (var node in play.GetMojiSelectList())
            {
                var tile = PlayLayer.Word(node);
                if (tile == null || tile.GetId() != _selectId) continue;
                SetWord("");
                tile.SelectInit();
            }
        }
        _selectId = 0;
    }

    private void SetLook(string picture, Color color)
    {
        var image = Node.GetComponent<Image>();
        if (image == null) return;
        image.Sprite = Runtime?.Assets.LoadSprite(picture) ?? image.Sprite;
        image.Color = color;
    }

    private Text? Label() => _text ??= Node.Find("Text")?.GetComponent<Text>();

    private void ReadId()
    {
        if (_idRead) return;
        _idRead = true;
        var name = Node.Name;
        const string prefix = "Word_";
        if (name.StartsWith(prefix, StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(prefix.Length), NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
            _id = id;
        else
            Runtime?.Log.Warning("word tile without a number: " + Node.Path);
    }

    private PlayLayer? PlayScreen() => _layers?.GetLayer("PlayLayer") as PlayLayer;
}
