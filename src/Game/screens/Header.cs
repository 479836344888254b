using Game.Ads;
using Game.UI;

namespace Game.Screens;

/// <summary>The bar that slides in at the top: back, case lists, settings and the key screen.</summary>
public sealed class Header : DialogBase, IBackButton
{
    public Action? BackCallback { get; set; }

    public Node? _btnBack;
    public Node? _btnList;
    public Node? _btnSpecial;
    public Node? _btnConfig;
    public Node? _btnQ;

    private LayerManager? _layers;
    private MaxAdManager? _ads;

    public override void Create()
    {
        base.Create();
        _layers = LayerManager.Instance;
        _ads = MaxAdManager.Instance;
        var tree = Rt.Tree;
        _btnBack = tree.FindByName("btn_back");
        _btnList = tree.FindByName("btn_list");
        _btnSpecial = tree.FindByName("btn_special");
        _btnConfig = tree.FindByName("btn_config");
        _btnQ = tree.FindByName("btn_Q");
        SetPointerClick("btn_list", OnPointerClickBtnList);
        SetPointerClick("btn_back", OnPointerClickBtnBack);
        SetPointerClick("btn_special", OnPointerClickBtnSpecial);
        SetPointerClick("btn_config", OnPointerBtnConfig);
        SetPointerClick("bg_key/Button", OnPointerBtnKeyButton);
    }

    /// <summary>Where every screen puts its back button, the header's own included.</summary>
    public static readonly Vector2 BackButtonPoint = new(-308f, 609f);

    /// <summary>
    /// Also what the back key runs, so it goes on only when a tap on the back button would reach it: a dialog,
    /// a trap or an ad over the button keeps the screen under it where it is. Over the in-house promotion the
    /// key closes it, as its close button does.
    /// </summary>
    public void OnPointerClickBtnBack()
    {
        if (AdManager.CloseOnBack(Rt)) return;
        if (!BackButtonReachable()) return;
        BackCallback?.Invoke();
    }

    private bool BackButtonReachable()
    {
        var screen = Letterbox.Fit(Rt.ScreenSize, Canvas.DefaultReferenceSize).CanvasToScreen(BackButtonPoint);
        for (var node = Rt.Events.Raycast(screen); node != null; node = node.Parent)
            if (node.Name == "btn_back") return true;
        return false;
    }

    public void OnPointerClickBtnList()
    {
        if (_layers is { LayerNanme: { } current } layers && layers.Layers.TryGetValue(current, out var screen))
            screen.GetComponent<IQuestionScreen>()?.LeaveQuestion();
        _ads?.CountAndShowInterstitial(resetCounter: false);
        _layers?.ChangeLayer("ListLayer", true);
    }

    public void OnPointerBtnConfig()
    {
        var ui = Ui;
        if (ui == null) return;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("ConfigDialog");
    }

    public void OnPointerBtnKeyButton()
    {
        var ui = Ui;
        if (ui == null) return;
        ui.IsHeader = false;
        if (ui.KeyText != null) ui.KeyText.Value = "動画を見て増やしますか";
        _layers?.SetLayer("KeyLayer");
    }

    public void OnPointerClickBtnSpecial() { }
}
