/*
 * Keeps one entry node per case and refills those same nodes whenever another list is chosen.
 * Initialize settles where back leads, hooks up the back button and the flicks, and builds entries
 * if the case count changed. Tabs go through Select and flicks through Turn; both end in Refresh,
 * which has FillEntry fill and measure each entry and then stacks them downwards. The selected
 * list is held both in _selectDialog and in the dialog manager's NowPage, which is one higher, and
 * the two must move together.
 */
using Game.Content;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Game.Screens;

/// <summary>
/// The case file: four lists (case background, site condition, suspect, special), each with one entry per
/// case. A cleared case's entry is open (its picture and its text for the list); the others are locked. The
/// tabs and left and right flicks switch lists (the dialog manager's page is the list's number); back leads
/// to the screen the file was opened from.
/// </summary>
public sealed class ListLayer : ScreenLayer
{
    public const string CANVAS_SCROLLVIEW_PATH = "ScrollView/Viewport/Content/";
    public const string LockedName = "？？？";
    public const string LockedText = "解決すると記録が開きます。";

    /// <summary>
    /// Initialize does not reset this, so the file opens again on the list last shown.
    /// </summary>
    public DialogType _selectDialog = DialogType.CaseBackground;

    public Node[] CaseList = Array.Empty<Node>();
    public Node[] CaseLockList = Array.Empty<Node>();
    public Node[] CaseOpenList = Array.Empty<Node>();
    public Node[] SiteList = Array.Empty<Node>();
    public Node[] SiteLockList = Array.Empty<Node>();
    public Node[] SiteOpenList = Array.Empty<Node>();
    public Node[] SuspectList = Array.Empty<Node>();
    public Node[] SuspectLockList = Array.Empty<Node>();
    public Node[] SuspectOpenList = Array.Empty<Node>();
    public Node[] SpecialList = Array.Empty<Node>();
    public Node[] SpecialLockList = Array.Empty<Node>();
    public Node[] SpecialOpenList = Array.Empty<Node>();

    /// <summary>The template an entry is copied from, one per case.</summary>
    public Node? Entry;

    public Color _lockPictureColor = Color.White;
    public Color _tabColor = new(0.23f, 0.16f, 0.13f);
    public Color _selectedTabColor = new(0.96f, 0.93f, 0.84f);
    public float _entryGap = 16f;
    public float _listPadding = 16f;
    public float _minEntryHeight = 200f;

    /// <summary>
    /// The length is also the page count and the upper limit in Turn, so there must be one row here
    /// for each list that can be selected.
    /// </summary>
    private static readonly (string Node, DialogType Type)[] Lists =
    {
        ("CaseList", DialogType.CaseBackground),
        ("SiteList", DialogType.SiteCondition),
        ("SuspectList", DialogType.Suspect),
        ("SpecialList", DialogType.Special),
    };

    // Screens that can be entered again as they were; from any other (a result screen, whose entry records
    // the result) back leads to the stage list, as those screens' own list buttons do.
    private static readonly HashSet<string> Returnable = new(StringComparer.Ordinal) { "StageSelectLayer", "PlayLayer", "TopLayer" };

    /// <summary>
    /// The position in this list is the case index; Refresh and IsOpen rely on it.
    /// </summary>
    private readonly List<Node> _items = new();
    private RectTransform? _content;
    private string _returnLayer = "StageSelectLayer";

    public string ReturnLayer => _returnLayer;

    public IReadOnlyList<Node> Items => _items;

    protected override bool ChecksNetwork => false;

    public override void Create()
    {
        base.Create();
        _content = Node.Find("ScrollView/Viewport/Content")?.Rect;
        if (_content == null) Rt.Log.Error("ListLayer: no ScrollView/Viewport/Content");
        SetPointerClick("CaseList", OnPointerCaseList);
        SetPointerClick("SiteList", OnPointerSiteList);
        SetPointerClick("SuspectList", OnPointerSuspectList);
        SetPointerClick("SpecialList", OnPointerSpecialList);
    }

    public override void Initialize()
    {
        base.Initialize();
        var prev = Layers?.PrevLayerName;
        // With no previous screen, or when the previous one is this layer itself, the earlier
        // return screen stays. Coming from PlayLayer gives PlayLayer; coming from ClearLayer gives
        // StageSelectLayer.
        if (prev != null && prev != Node.Name) _returnLayer = Returnable.Contains(prev) ? prev : "StageSelectLayer";
        if (Ui is { } ui)
        {
            ui.CallbackBtnBack = OnPointerBtnBack;
            ui.NowPage = (int)_selectDialog + 1;
        }
        var gestures = Gestures;
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Right, FlickRightCallback);
        gestures?.AddGestureCallback(ModelManager.FlickDirection.Left, FlickLeftCallback);
        // Flicks are off in the rest of the game; here they turn the lists.
        if (gestures != null) gestures.IsFlick = true;

        var data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        // Entries are rebuilt only when their number is wrong; otherwise Refresh overwrites the
        // existing ones.
        if (_items.Count != data.Length) BuildEntries(data.Length);
        Refresh();
        var scroll = Node.Find("ScrollView")?.GetComponent<ScrollRect>();
        // A normalized position of 1 is the top of the list.
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    protected override void OnDisabled()
    {
        // The gesture object may already be destroyed when this layer is disabled, hence the
        // check.
        if (Gestures is { IsDestroyed: false } gestures) gestures.IsFlick = false;
    }

    public void OnPointerCaseList() => Select(DialogType.CaseBackground);

    public void OnPointerSiteList() => Select(DialogType.SiteCondition);

    public void OnPointerSuspectList() => Select(DialogType.Suspect);

    public void OnPointerSpecialList() => Select(DialogType.Special);

    /// <summary>The header's back button here: the screen the file was opened from; a question is asked again.</summary>
    public void OnPointerBtnBack()
    {
        PlayClick();
        // Set before the layer change, so that the flag is already there when the play screen is
        // entered.
        if (_returnLayer == "PlayLayer" && State is { } gm) gm.IsRetry = true;
        Layers?.ChangeLayer(_returnLayer, _returnLayer != "TopLayer");
    }

    public void FlickRightCallback() => Turn(ui => ui.PageBack(_selectDialog));

    public void FlickLeftCallback() => Turn(ui => ui.PageOn(_selectDialog));

    /// <summary>
    /// The manager does the page step, and the list is then read back from NowPage: page 3 becomes
    /// value 2. If the page did not move, there is no click sound and no refill.
    /// </summary>
    private void Turn(Action<UIManager> page)
    {
        var ui = Ui;
        if (ui == null) return;
        int before = ui.NowPage;
        page(ui);
        if (ui.NowPage == before) return;
        _selectDialog = (DialogType)Math.Clamp(ui.NowPage - 1, 0, Lists.Length - 1);
        PlayClick();
        Refresh();
    }

    private void Select(DialogType type)
    {
        _selectDialog = type;
        // Keeps the page in step with the tab, so that the next flick starts from the list now
        // shown.
        if (Ui is { } ui) ui.NowPage = (int)type + 1;
        PlayClick();
        Refresh();
    }

    /// <summary>
    /// The old entries go before the template is checked, so a missing template or content node
    /// leaves the list empty and Initialize tries again on the next entry.
    /// </summary>
    private void BuildEntries(int count)
    {
        foreach (var item in _items) Rt.Tree.Destroy(item);
        _items.Clear();
        if (Entry == null || _content == null)
        {
            Rt.Log.Error("ListLayer: no entry template or content node");
            return;
        }
        for (int i = 0; i < count; i++)
        {
            var item = NodeCloner.Clone(Entry, _content.Node);
            item.Name = i.ToString(CultureInfo.InvariantCulture);
            // The copy must show even where the template itself is kept hidden.
            item.SetActive(true);
            var rect = item.Rect;
            // Anchors and pivot at the top centre let Refresh place an entry by its distance below
            // the content's top edge.
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
            _items.Add(item);
        }
    }

    /// <summary>Shows the selected list: tabs, page, and every entry open or locked by the saved clears.</summary>
    public void Refresh()
    {
        foreach (var (name, type) in Lists)
        {
            bool on = type == _selectDialog;
            Node.Find(name + "/selected")?.SetActive(on);
            if (Node.Find(name + "/title")?.GetComponent<Text>() is { } label) label.Color = on ? _selectedTabColor : _tabColor;
        }
        if (Node.Find("page")?.GetComponent<Text>() is { } page)
            page.Value = ((int)_selectDialog + 1).ToString(CultureInfo.InvariantCulture) + "/" + Lists.Length.ToString(CultureInfo.InvariantCulture);

        var data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        var gm = State;
        // Runs down the content as entries are placed. With padding and gap at 16 and two entries
        // 200 high, they sit at -16 and -232, and the content becomes 464 high.
        float y = _listPadding;
        // Both limits are needed: there may be no entries at all when the template is missing, and
        // the data is fetched afresh here.
        for (int i = 0; i < _items.Count && i < data.Length; i++)
        {
            // Without a game manager every entry stays locked.
            bool open = gm?.GetLevelSaveData(i).status == (int)StageStatus.Clear;
            float height = FillEntry(_items[i], i, data[i], open);
            _items[i].Rect.AnchoredPosition = new Vector2(0, -y);
            y += height + _entryGap;
        }
        if (_content != null) _content.SizeDelta = _content.SizeDelta with { Y = y + _listPadding };
    }

    /// <summary>
    /// Reads the lock node as the last Refresh left it. An index past the end or an entry without a
    /// lock node gives false; the index must not be negative.
    /// </summary>
    public bool IsOpen(int index) => _items.Count > index && _items[index].Find("lock") is { ActiveSelf: false };

    /// <summary>
    /// Returns the entry's height, which Refresh needs to place the next one.
    /// </summary>
    private float FillEntry(Node item, int index, EtokiData stage, bool open)
    {
        SetText(item, "number", "事件 " + (index + 1).ToString(CultureInfo.InvariantCulture));
        SetText(item, "name", open ? stage.StageName : LockedName);
        var text = open ? EntryText(stage.CaseFile) : LockedText;
        var label = SetText(item, "text", text);
        item.Find("lock")?.SetActive(!open);

        var picture = item.Find("Image")?.GetComponent<RawImage>();
        if (picture != null)
        {
            // A locked entry shows the case's Illust picture in every list, tinted with
            // _lockPictureColor.
            var texture = open ? LoadPicture(PictureFor(stage)) : LoadPicture((PlayLayer.StageImageFolder, stage.Illust));
            picture.Texture = texture;
            // With no texture to show, the image is switched off rather than left without one.
            picture.Enabled = texture != null;
            picture.Color = open ? Color.White : _lockPictureColor;
        }

        // The entry grows with its text, so a long record is never cut off.
        float height = _minEntryHeight;
        if (label != null && text.Length > 0)
        {
            var rect = label.Node.Rect;
            // Lines are counted against SizeDelta.X, so the label needs a fixed width rather than
            // anchors that stretch it sideways.
            int lines = Rt.TextMeasurer.CountLines(text, label.FontSize, rect.SizeDelta.X);
            float textHeight = lines * Rt.TextMeasurer.LineHeight(label.FontSize, label.LineSpacing);
            rect.SizeDelta = rect.SizeDelta with { Y = textHeight + 8 };
            // The label's distance from the top, its text and 28 below: a label 60 down with 150
            // of text needs 238, more than the minimum of 200.
            height = MathF.Max(height, -rect.AnchoredPosition.Y + textHeight + 28);
        }
        item.Rect.SizeDelta = item.Rect.SizeDelta with { Y = height };
        return height;
    }

    /// <summary>
    /// A case without a record, or with this text missing, gives an empty string, and the entry
    /// then keeps its minimum height.
    /// </summary>
    private string EntryText(CaseFile? file) => file == null ? "" : _selectDialog switch
    {
        DialogType.CaseBackground => file.Background,
        DialogType.SiteCondition => file.Site,
        DialogType.Suspect => file.Suspect,
        _ => file.Special,
    } ?? "";

    // The before picture for the background, the after picture for the scene, the last answer (the culprit)
    // for the suspect, the first answer for the special notes.
    private (string Folder, string? Name) PictureFor(EtokiData stage)
    {
        // A case without sections falls through to its Illust picture in the suspect and special
        // lists. With three sections the suspect list uses the third and the special list the
        // first; with one, both use the same.
        var sections = stage.Section ?? Array.Empty<EtokiSection>();
        return _selectDialog switch
        {
            DialogType.CaseBackground => (PlayLayer.StageImageFolder, stage.Illust),
            DialogType.SiteCondition => (PlayLayer.StageImageFolder, stage.Illust2),
            DialogType.Suspect when sections.Length > 0 => (NextLayer.AnswerPicturePath, sections[^1].AnswerImage),
            DialogType.Special when sections.Length > 0 => (NextLayer.AnswerPicturePath, sections[0].AnswerImage),
            _ => (PlayLayer.StageImageFolder, stage.Illust),
        };
    }

    private Texture? LoadPicture((string Folder, string? Name) picture)
    {
        var name = PlayLayer.PictureName(picture.Name);
        // The file is checked for before loading, so an unnamed or absent picture gives null,
        // which FillEntry turns into a hidden image.
        if (name.Length == 0 || !Rt.Assets.Exists(picture.Folder + name, ".png")) return null;
        var texture = Rt.Assets.LoadTexture(picture.Folder + name);
        // A texture of at most 1 by 1 counts as no picture.
        return texture.Width <= 1 && texture.Height <= 1 ? null : texture;
    }

    /// <summary>
    /// Hands back the label so that FillEntry can measure it, or null when the entry has no such
    /// node.
    /// </summary>
    private static Text? SetText(Node item, string path, string value)
    {
        var text = item.Find(path)?.GetComponent<Text>();
        if (text != null) text.Value = value;
        return text;
    }
}
