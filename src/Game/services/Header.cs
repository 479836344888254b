/*
 * Wires the header's buttons and sends each tap on to the manager concerned. Create looks the
 * button nodes up by name in the whole scene tree and keeps them in public fields. Back has no
 * target of its own and runs whatever BackCallback holds, while the list and key buttons change
 * layers and the settings button opens a dialog.
 */
using Engine.Scene;
using Game.Ads;
using Game.Ui;

namespace Game.Services;

/// <summary>The bar that slides in at the top: back, case lists, settings and the key screen.</summary>
public sealed class Header : DialogBase
{
    /// <summary>
    /// Set from outside; while it is null, the back button does nothing.
    /// </summary>
    public Action? BackCallback;

    public Node? _btnBack;
    public Node? _btnList;
    public Node? _btnSpecial;
    public Node? _btnConfig;
    public Node? _btnQ;

    public override void Create()
    {
        base.Create();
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

    public void OnPointerClickBtnBack() => BackCallback?.Invoke();

    public void OnPointerClickBtnList()
    {
        // The interstitial is counted before the layer changes, and a missing ad manager does not
        // stop the change.
        MaxAdManager.Instance?.CountAndShowInterstitial(resetCounter: false);
        LayerManager.Instance?.ChangeLayer("ListLayer", true);
    }

    public void OnPointerBtnConfig()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        ui.DialogDispTime = 0.5f;
        ui.ShowDialog("ConfigDialog");
    }

    public void OnPointerBtnKeyButton()
    {
        var ui = UIManager.Instance;
        if (ui == null) return;
        // The header is switched off and the key text filled in before the key layer is set.
        ui.IsHeader = false;
        if (ui.KeyText != null) ui.KeyText.Value = "動画を見て増やしますか";
        LayerManager.Instance?.SetLayer("KeyLayer");
    }

    public void OnPointerClickBtnSpecial() { }
}
