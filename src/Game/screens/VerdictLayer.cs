using Game.Ads;
using Game.Core;

namespace Game.Screens;

/// <summary>
/// What the clear and the miss screen share: the trap overlay and the ad frame of the scene, the trap with the
/// screen's own rules, the entry's network check and ads, and the next button, ignored while a trap is
/// scheduled or up, that plays the click, leads on and logs the screen's event.
/// </summary>
public abstract class VerdictLayer : ScreenLayer
{
    public Node? _trapBg;
    public Node? _AD;

    protected TrapAds? Trap { get; private set; }

    /// <summary>The trap of both screens: counted into the result screens' counter, the banner where no rectangle is.</summary>
    protected static readonly TrapRules ResultScreenTrap = new() { Counter = TrapCounter.ResultScreens, BannerInPlace = true };

    private readonly string _nextLayerName;
    private readonly string _eventPrefix;
    private readonly TrapRules _rules;

    /// <param name="nextLayerName">where the next button leads</param>
    /// <param name="eventPrefix">the analytics event's prefix</param>
    /// <param name="rules">how this screen's trap differs from the other's</param>
    protected VerdictLayer(string nextLayerName, string eventPrefix, TrapRules rules)
    {
        _nextLayerName = nextLayerName;
        _eventPrefix = eventPrefix;
        _rules = rules;
    }

    public bool IsTrap => Trap?.IsTrap == true;

    public override void Create()
    {
        base.Create();
        SetPointerClick("btn_next", OnPointerClickBtnNext);
        SetPointerClick("Trap/btn_close", OnPointerBtnTrapClose);
        Trap = new TrapAds(this, _trapBg, _AD, _rules);
    }

    public override void Initialize()
    {
        base.Initialize();
        Trap?.EnterResultScreen();
    }

    public override void PreInitialize() { }

    // The header can leave this screen at any time; its trap must not follow onto the next one.
    protected override void OnDisabled() => Trap?.Drop();

    public void ShowTrap() => Trap?.Show();

    public void OnPointerBtnTrapClose() => Trap?.Close();

    public void OnPointerClickBtnNext()
    {
        if (IsTrap) return;
        var gm = State;
        if (gm == null) return;
        PlayClick();
        OnLeaving(gm);
        Layers?.ChangeLayer(_nextLayerName, true);
        gm.SendAnalyticsEvent(EventName(_eventPrefix, gm));
    }

    /// <summary>Between the click and the change of layer, what this screen takes down with it.</summary>
    protected virtual void OnLeaving(GameManager gm) { }

    /// <summary>"Clear_" / "Miss_" + the case's number and the question's number, both from 1.</summary>
    private static string EventName(string prefix, GameManager gm)
    {
        int stage = int.TryParse(gm.SelectStageName, NumberStyles.Integer, CultureInfo.InvariantCulture, out var s) ? s : gm.SelectStageNumber;
        return prefix + (stage + 1).ToString(CultureInfo.InvariantCulture) + "_" + (gm.CurrentSection + 1).ToString(CultureInfo.InvariantCulture);
    }
}
