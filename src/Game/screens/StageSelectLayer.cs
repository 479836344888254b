using System.Globalization;
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.Tweens;
using Engine.UI;
using Game.Content;
using Game.Core;
using Game.Play;
using Game.Services;
using Game.Ui;

namespace Game.Screens;

/// <summary>The stage list: open, cleared and locked cases.</summary>
public sealed class StageSelectLayer : LayerBase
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

    private LockedCaseNotice? _lockedNotice;
    private int _stageNum;
    private bool _isFirstCreateDone;
    private readonly List<Node> _items = new();

    public int StageNum => _stageNum;

    public bool IsFirstCreateDone => _isFirstCreateDone;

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
            SoundManager.Instance?.Play("btn_click");
            LayerManager.Instance?.ChangeLayer("TopLayer", true);
        });
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = GameManager.Instance;
        gm?.CheckNetwork();

        var data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        // A content document read again in the same run may hold a different number of cases.
        if (_isFirstCreateDone && _items.Count != data.Length) DestroyList();
        if (!_isFirstCreateDone) CreateList();

        if (UIManager.Instance is { } ui) ui.CallbackBtnBack = OnPointerBtnBack;

        _stageNum = data.Length;
        for (int i = 0; i < _stageNum; i++) RefreshItem(i, data[i], gm);

        if (gm != null)
        {
            gm.StageMissCount = 0;
            if (_clearText != null)
                _clearText.Value = Decimal(gm.GetAllClearCount()) + "/" + Decimal(gm.GetAllStageCount());
        }
    }

    public void CreateList()
    {
        var data = RemoteDataManager.GetData() ?? Array.Empty<EtokiData>();
        _stageNum = data.Length;
        if (Listitem == null || _contentRectTransform == null)
        {
            Rt.Log.Error("StageSelectLayer: no entry template or content node");
            _isFirstCreateDone = true;
            return;
        }
        var content = _contentRectTransform.Node;
        for (int i = 0; i < _stageNum; i++)
        {
            var item = NodeCloner.Clone(Listitem, content);
            var name = Decimal(i);
            item.Name = name;
            item.SetActive(true);
            PlaceItem(item, i);
            _items.Add(item);
            SetPointerClick(CANVAS_SCROLLVIEW_PATH + name + "/Button", () => OnPointerClickBtnListItem(name));
        }
        var size = _contentRectTransform.SizeDelta;
        _contentRectTransform.SizeDelta = size with { Y = _listPadding * 2 + _stageNum * _itemPitch };
        _isFirstCreateDone = true;

        var placeholder = Node.FindChild("StageItemList");
        if (placeholder != null) Rt.Tree.Destroy(placeholder);

        var scroll = Node.Find("ScrollView")?.GetComponent<ScrollRect>();
        if (scroll != null) scroll.VerticalNormalizedPosition = 1f;
    }

    public void OnPointerClickBtnListItem(string itemName)
    {
        var gm = GameManager.Instance;
        if (gm == null) return;
        SoundManager.Instance?.Play("btn_click");
        gm.SelectStageName = itemName;
        gm.SelectStageNumber = int.TryParse(itemName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : 0;
        gm.CurrentSection = 0;

        if (Node.Find(CANVAS_SCROLLVIEW_PATH + itemName + "/Button/lock") is { ActiveSelf: true })
        {
            _lockedNotice?.Show(Node.Find(CANVAS_SCROLLVIEW_PATH + itemName + "/Button"), gm.SelectStageNumber);
            return;
        }

        var ui = UIManager.Instance;
        if (ui?.OverFade is { } cover)
        {
            cover.Color = cover.Color.WithAlpha(0f);
            cover.Enabled = true;
        }
        if (ui != null) ui.IsHeader = false;

        Tween.Sequence(Rt)
            .AppendInterval(0.3f)
            .AppendCallback(() => LayerManager.Instance?.PreInitialize(PlayRouter.CurrentLayerName))
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                gm.IsRetry = false;
                LayerManager.Instance?.SetLayer(PlayRouter.CurrentLayerName);
            })
            .SetLink(Node);

        gm.SendAnalyticsEvent("Play_" + Decimal(gm.SelectStageNumber + 1) + "_" + Decimal(gm.CurrentSection + 1));
    }

    public void OnPointerBtnBack()
    {
        SoundManager.Instance?.Play("btn_click");
        LayerManager.Instance?.ChangeLayer("TopLayer", false);
    }

    public void OnPointerBtnConfig()
    {
        SoundManager.Instance?.Play("btn_click");
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("ConfigDialog");
    }

    private void RefreshItem(int i, EtokiData stage, GameManager? gm)
    {
        var root = CANVAS_SCROLLVIEW_PATH + Decimal(i) + "/Button/";
        var lockMark = Node.Find(root + "lock");
        var clearMark = Node.Find(root + "clear");
        var openMark = Node.Find(root + "open_icon");
        lockMark?.SetActive(false);
        clearMark?.SetActive(false);
        openMark?.SetActive(false);

        var texture = LoadPicture(stage.Illust);
        var stageText = Node.Find(root + "stage_text")?.GetComponent<Text>();
        var titleText = Node.Find(root + "title_text")?.GetComponent<Text>();
        if (stageText != null) stageText.Value = "Stage." + Decimal(stage.StageId);
        if (titleText != null) titleText.Value = stage.StageName;

        var picture = Node.Find(root + "Image")?.GetComponent<RawImage>();
        if (picture != null)
        {
            if (stageText != null) stageText.Value = Decimal(stage.StageId);
            picture.Texture = texture;
            // A missing picture leaves the entry's frame empty rather than a flat block.
            picture.Enabled = texture != null;
        }

        Color colour;
        var record = gm?.GetLevelSaveData(i);
        switch (record?.status)
        {
            case (int)StageStatus.Open:
                openMark?.SetActive(true);
                colour = _openColor;
                break;
            case (int)StageStatus.Clear:
                clearMark?.SetActive(true);
                colour = _clearColor;
                break;
            default:
                if (record != null) record.status = (int)StageStatus.Lock;
                lockMark?.SetActive(true);
                colour = _closeColor;
                break;
        }
        if (picture != null) picture.Color = lockMark is { ActiveSelf: true } ? _lockPictureColor : Color.White;
        if (stageText != null) stageText.Color = colour;
        if (titleText != null) titleText.Color = colour;
    }

    private Texture? LoadPicture(string illust)
    {
        var name = (illust ?? "").Replace(".png", "", StringComparison.Ordinal);
        if (name.Length == 0 || !Rt.Assets.Exists(StagePicturePath + name, ".png"))
        {
            Rt.Log.Warning("stage picture missing: " + StagePicturePath + name);
            return null;
        }
        var texture = Rt.Assets.LoadTexture(StagePicturePath + name);
        return texture.Width <= 1 && texture.Height <= 1 ? null : texture;
    }

    private void PlaceItem(Node item, int index)
    {
        var rect = item.Rect;
        rect.AnchorMin = new Vector2(0.5f, 1f);
        rect.AnchorMax = new Vector2(0.5f, 1f);
        rect.Pivot = new Vector2(0.5f, 1f);
        rect.AnchoredPosition = new Vector2(0f, -(_listPadding + index * _itemPitch));
    }

    private void DestroyList()
    {
        foreach (var item in _items) Rt.Tree.Destroy(item);
        _items.Clear();
        _isFirstCreateDone = false;
        Rt.Log.Info("stage list rebuilt for a new case count");
    }

    private static string Decimal(int value) => value.ToString(CultureInfo.InvariantCulture);
}
