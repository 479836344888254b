using Engine.Scene;
using Game.Ads;
using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Screens;

/// <summary>The verdict screen of a wrong answer: counts the miss, then a trap, a rectangle or the banner.</summary>
public sealed class MissLayer : LayerBase
{
    public Node? _trapBg;
    public Node? _AD;

    private bool _isTrap;

    public bool IsTrap => _isTrap;

    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_next", OnPointerClickBtnNext);
        SetPointerClick("Trap/btn_close", OnPointerBtnTrapClose);
        _trapBg?.SetActive(false);
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = GameManager.Instance;
        gm?.CheckNetwork();
        MaxAdManager.Instance?.HideBanner();

        CancelInvoke(nameof(ShowTrap));
        _isTrap = false;
        _trapBg?.SetActive(false);

        if (gm != null)
        {
            VerdictAds.OnEntry(gm, this, _AD, ref _isTrap);
            gm.StageMissCount++;
        }
        SoundManager.Instance?.Play("stage_failure");
    }

    public override void PreInitialize() { }

    // The header can leave this screen at any time; its trap must not follow onto the next one.
    protected override void OnDisabled()
    {
        VerdictAds.DropTrap(this, _trapBg);
        _isTrap = false;
    }

    /// <summary>Unlike the clear screen's, this trap frees the next button as soon as it is up.</summary>
    public void ShowTrap()
    {
        _trapBg?.SetActive(true);
        GameManager.Instance?.ShowTrapRectangle();
        _isTrap = false;
        MaxAdManager.Instance?.HideBanner();
    }

    public void OnPointerBtnTrapClose()
    {
        _trapBg?.SetActive(false);
        var gm = GameManager.Instance;
        gm?.HideTrapRectangle();
        gm?.ShowBanner();
    }

    public void OnPointerClickBtnNext()
    {
        if (_isTrap) return;
        var gm = GameManager.Instance;
        if (gm == null) return;
        SoundManager.Instance?.Play("btn_click");
        LayerManager.Instance?.ChangeLayer("RetryLayer", true);
        gm.SendAnalyticsEvent(VerdictAds.EventName("Miss_", gm));
    }
}
