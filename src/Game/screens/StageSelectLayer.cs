using Game.Content;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Game.Screens;

/// <summary>The stage list: open, cleared and locked cases.</summary>
public sealed class StageSelectLayer : ScreenLayer
{
    /// <summary>The values of a case record's status, as this list shows them.</summary>
    public enum StageStatus
    {
        Open = 0,
        Lock = 1,
        Clear = 2,
        None = 3,
    }

    public const string CANVAS_SCROLLVIEW_PATH = "ScrollView/Viewport/Content/";
    public const string StagePicturePath = "illust/stage/";
    public const string StageThumbnailPath = "illust/stage/thumb/";

    public RectTransform? _contentRectTransform;
    public Node? Listitem;
    public Text? _clearText;

    public Color _openColor = Color.Black;
    public Color _clearColor = Color.Black;
    public Color _closeColor = Color.Black;

    /// <summary>Tint of a locked case's picture, so that it reads as not yet open.</summary>
    public Color _lockPictureColor = Color.White;

    /// <summary>Distance from one entry's top to the next one's; the entries stack from the content's top.</summary>
    public float _itemPitch = 230f;
    public float _listPadding = 20f;

    /// <summary>Rows kept beyond the view's lower edge, so that a row is ready before it scrolls in.</summary>
    public int _rowsAhead = 1;

    private LockedCaseNotice? _lockedNotice;
    private int _stageNum;
    private bool _isFirstCreateDone;
    // The list is virtual: only the rows in view exist, each bound to one case and named by its index.
    // Its cost on entry and per frame depends on the view's height, not on the number of cases.
    private readonly List<Row> _rows = new();
    private readonly Stack<Row> _spare = new();
    private int _boundFirst;
    private int _boundEnd;
    private EtokiData[] _data = Array.Empty<EtokiData>();

    public int StageNum => _stageNum;

    public bool IsFirstCreateDone => _isFirstCreateDone;

    /// <summary>The entry nodes that exist now, one per case in view.</summary>
    public int RowCount => _rows.Count;

    public override void Create()
    {
        base.Create();
        _contentRectTransform = Node.Find("ScrollView/Viewport/Content")?.Rect;
        _clearText = Node.FindChild("stage_text")?.GetComponent<Text>();
        if (_contentRectTransform == null) Rt.Log.Error("StageSelectLayer: no ScrollView/Viewport/Content");
        _lockedNotice = Node.GetComponent<LockedCaseNotice>() ?? Node.AddComponent<LockedCaseNotice>();
        SetPointerClick("btn_setting", OnPointerBtnConfig);
        SetPointerClick("btn_back", () =>
        {
            PlayClick();
            Layers?.ChangeLayer("TopLayer", true);
        });
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = State;

        _data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        // A content document read again in the same run may hold a different number of cases.
        if (_isFirstCreateDone && _stageNum != _data.Length)
        {
            _isFirstCreateDone = false;
            Rt.Log.Info("stage list rebuilt for a new case count");
        }
        if (!_isFirstCreateDone) CreateList();

        if (Ui is { } ui) ui.CallbackBtnBack = OnPointerBtnBack;

        _stageNum = _data.Length;
        // Every record gets its status settled, shown or not; the rows in view are drawn from them.
        if (gm != null)
            for (int i = 0; i < _stageNum; i++) SettleStatus(gm.GetLevelSaveData(i));
        foreach (var row in _rows) RefreshItem(row, gm);
        BindRowsInView();

        if (gm != null)
        {
            gm.StageMissCount = 0;
            if (_clearText != null)
                _clearText.Value = Decimal(gm.GetAllClearCount()) + "/" + Decimal(gm.GetAllStageCount());
        }
    }

    /// <summary>Sizes the content for every case and binds the rows in view; a later call starts over.</summary>
    public void CreateList()
    {
        _data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        _stageNum = _data.Length;
        foreach (var row in _rows) Release(row);
        _rows.Clear();
        _boundFirst = _boundEnd = 0;
        if (Listitem == null || _contentRectTransform == null)
        {
            Rt.Log.Error("StageSelectLayer: no entry template or content node");
            _isFirstCreateDone = true;
            return;
        }
        var size = _contentRectTransform.SizeDelta;
        _contentRectTransform.SizeDelta = size with { Y = _listPadding * 2 + _stageNum * _itemPitch };
        _isFirstCreateDone = true;

        var placeholder = Node.FindChild("StageItemList");
        if (placeholder != null) Rt.Tree.Destroy(placeholder);

        var scroll = Node.Find("ScrollView")?.GetComponent<ScrollRect>();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
        BindRowsInView();
    }

    // Scrolling moves the content: rows that left the view take the cases that came into it.
    protected override void OnFrame()
    {
        if (_isFirstCreateDone) BindRowsInView();
    }

    public void OnPointerClickBtnListItem(string itemName)
    {
        var gm = State;
        if (gm == null) return;
        PlayClick();
        gm.SelectStageName = itemName;
        gm.SelectStageNumber = int.TryParse(itemName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        gm.CurrentSection = 0;

        if (Node.Find(CANVAS_SCROLLVIEW_PATH + itemName + "/Button/lock") is { ActiveSelf: true })
        {
            _lockedNotice?.Show(Node.Find(CANVAS_SCROLLVIEW_PATH + itemName + "/Button"), gm.SelectStageNumber);
            return;
        }

        var ui = Ui;
        if (ui?.OverFade is { } cover)
        {
            cover.Color = cover.Color.WithAlpha(0f);
            cover.Enabled = true;
        }
        if (ui != null) ui.IsHeader = false;

        Tween.Sequence(Rt)
            .AppendInterval(0.3f)
            .AppendCallback(() => Layers?.PreInitialize(PlayRouter.CurrentLayerName))
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                gm.IsRetry = false;
                Layers?.SetLayer(PlayRouter.CurrentLayerName);
            })
            .SetLink(Node);

        gm.SendAnalyticsEvent("Play_" + Decimal(gm.SelectStageNumber + 1) + "_" + Decimal(gm.CurrentSection + 1));
    }

    public void OnPointerBtnBack()
    {
        PlayClick();
        Layers?.ChangeLayer("TopLayer", false);
    }

    public void OnPointerBtnConfig()
    {
        PlayClick();
        var ui = Ui;
        if (ui == null) return;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("ConfigDialog");
    }

    /// <summary>The cases whose rows touch the view (plus a few ahead), as [first, end).</summary>
    private (int First, int End) RowsInView()
    {
        if (_contentRectTransform == null || _stageNum == 0) return (0, 0);
        var view = _contentRectTransform.Node.Parent?.Rect.LocalRect.Height ?? 0f;
        // The content hangs from the view's top; scrolling down raises it.
        float offset = Math.Max(0f, _contentRectTransform.AnchoredPosition.Y);
        int first = (int)MathF.Floor((offset - _listPadding) / _itemPitch);
        int end = (int)MathF.Ceiling((offset + view - _listPadding) / _itemPitch) + _rowsAhead;
        return (Math.Clamp(first, 0, _stageNum), Math.Clamp(end, 0, _stageNum));
    }

    private void BindRowsInView()
    {
        var (first, end) = RowsInView();
        if (first == _boundFirst && end == _boundEnd && _rows.Count == end - first) return;
        var gm = State;
        for (int i = _rows.Count - 1; i >= 0; i--)
        {
            if (_rows[i].Index >= first && _rows[i].Index < end) continue;
            _spare.Push(_rows[i]);
            _rows.RemoveAt(i);
        }
        for (int index = first; index < end; index++)
        {
            if (index >= _boundFirst && index < _boundEnd && _rows.Exists(r => r.Index == index)) continue;
            var row = _spare.Count > 0 ? _spare.Pop() : MakeRow();
            if (row == null) break;
            Bind(row, index);
            RefreshItem(row, gm);
            _rows.Add(row);
        }
        while (_spare.Count > 0) Release(_spare.Pop());
        _boundFirst = first;
        _boundEnd = end;
    }

    private Row? MakeRow()
    {
        if (Listitem == null || _contentRectTransform == null) return null;
        var item = NodeCloner.Clone(Listitem, _contentRectTransform.Node);
        var row = new Row(item);
        item.SetActive(true);
        var button = item.FindChild("Button");
        if (button != null)
        {
            var click = button.GetComponent<CustomClickEvent>() ?? button.AddComponent<CustomClickEvent>();
            // The row's name is the case it shows at the moment of the tap.
            click.RegisterCallback(CustomClickEvent.CallbackType.PointerClick, () => OnPointerClickBtnListItem(item.Name), CustomClickEvent.Animation.Default);
        }
        return row;
    }

    private void Bind(Row row, int index)
    {
        row.Index = index;
        row.Item.Name = Decimal(index);
        PlaceItem(row.Item, index);
    }

    private void Release(Row row)
    {
        row.Index = -1;
        Rt.Tree.Destroy(row.Item);
    }

    private static void SettleStatus(LevelSaveData record)
    {
        if (record.status != (int)StageStatus.Open && record.status != (int)StageStatus.Clear) record.status = (int)StageStatus.Lock;
    }

    private void RefreshItem(Row row, GameManager? gm)
    {
        if (row.Index < 0 || row.Index >= _data.Length) return;
        var stage = _data[row.Index];
        row.Lock?.SetActive(false);
        row.Clear?.SetActive(false);
        row.Open?.SetActive(false);

        var texture = LoadPicture(stage.Illust);
        if (row.StageText != null) row.StageText.Value = "Stage." + Decimal(stage.StageId);
        if (row.TitleText != null) row.TitleText.Value = stage.StageName;

        if (row.Picture != null)
        {
            if (row.StageText != null) row.StageText.Value = Decimal(stage.StageId);
            row.Picture.Texture = texture;
            // A missing picture leaves the entry's frame empty rather than a flat block.
            row.Picture.Enabled = texture != null;
        }

        Color colour;
        var record = gm?.GetLevelSaveData(row.Index);
        if (record != null) SettleStatus(record);
        switch (record?.status)
        {
            case (int)StageStatus.Open:
                row.Open?.SetActive(true);
                colour = _openColor;
                break;
            case (int)StageStatus.Clear:
                row.Clear?.SetActive(true);
                colour = _clearColor;
                break;
            default:
                row.Lock?.SetActive(true);
                colour = _closeColor;
                break;
        }
        if (row.Picture != null) row.Picture.Color = row.Lock is { ActiveSelf: true } ? _lockPictureColor : Color.White;
        if (row.StageText != null) row.StageText.Color = colour;
        if (row.TitleText != null) row.TitleText.Color = colour;
    }

    // The list's own small copy when the asset build made one, else the case's full picture.
    private Texture? LoadPicture(string illust)
    {
        var name = (illust ?? "").Replace(".png", "", StringComparison.Ordinal);
        if (name.Length == 0) return MissingPicture(name);
        if (Rt.Assets.Exists(StageThumbnailPath + name, ".png") && Usable(Rt.Assets.LoadTexture(StageThumbnailPath + name)) is { } small)
            return small;
        if (!Rt.Assets.Exists(StagePicturePath + name, ".png")) return MissingPicture(name);
        return Usable(Rt.Assets.LoadTexture(StagePicturePath + name));
    }

    private static Texture? Usable(Texture texture) => texture.Width <= 1 && texture.Height <= 1 ? null : texture;

    private Texture? MissingPicture(string name)
    {
        Rt.Log.Warning("stage picture missing: " + StagePicturePath + name);
        return null;
    }

    private void PlaceItem(Node item, int index)
    {
        var rect = item.Rect;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -(_listPadding + index * _itemPitch));
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>One entry's node and the parts a refresh sets, looked up once when the row is made.</summary>
    private sealed class Row
    {
        public Row(Node item)
        {
            Item = item;
            var button = item.FindChild("Button");
            Lock = button?.FindChild("lock");
            Clear = button?.FindChild("clear");
            Open = button?.FindChild("open_icon");
            StageText = button?.FindChild("stage_text")?.GetComponent<Text>();
            TitleText = button?.FindChild("title_text")?.GetComponent<Text>();
            Picture = button?.FindChild("Image")?.GetComponent<RawImage>();
        }

        public Node Item { get; }
        public Node? Lock { get; }
        public Node? Clear { get; }
        public Node? Open { get; }
        public Text? StageText { get; }
        public Text? TitleText { get; }
        public RawImage? Picture { get; }
        public int Index { get; set; } = -1;
    }
}
