using System.Collections;
using Engine.Time;
using Game.Content;
using Game.Core;

namespace Game.Ads;

/// <summary>
/// The ads of one trap host (the clear screen, the miss screen, the questionnaire): its normal rectangle and
/// its trap, from the counting point through the delayed "ShowTrap" to the close button. The host keeps its
/// own "ShowTrap", <c>SetReadyTrap</c> and "Trap/btn_close" handler and hands them here; the delayed call
/// and the readiness wait belong to the host, so they end with it. What differs between hosts is in
/// <see cref="TrapRules"/>.
/// </summary>
public sealed class TrapAds
{
    private readonly Component _host;
    private readonly Node? _trapBg;
    private readonly Node? _adFrame;
    private readonly TrapRules _rules;
    private readonly GameManager? _game;
    private readonly MaxAdManager? _banner;

    private bool _isTrap;
    private bool _readyTrap;

    /// <param name="host">the component that owns the delayed "ShowTrap" and the readiness wait</param>
    /// <param name="trapBg">the host's trap overlay, hidden here until a trap goes up</param>
    /// <param name="adFrame">the frame of the host's normal rectangle</param>
    public TrapAds(Component host, Node? trapBg, Node? adFrame, TrapRules rules)
    {
        _host = host;
        _trapBg = trapBg;
        _adFrame = adFrame;
        _rules = rules;
        _game = GameManager.Instance;
        _banner = MaxAdManager.Instance;
        _readyTrap = rules.CloseDelay == null;
        _trapBg?.SetActive(false);
    }

    /// <summary>A trap is scheduled or up; the host ignores its next button meanwhile.</summary>
    public bool IsTrap => _isTrap;

    /// <summary>The trap's close button may be used.</summary>
    public bool ReadyTrap => _readyTrap;

    /// <summary>
    /// A result screen's entry: the banner down, nothing of an earlier visit's trap, then the counting point. A
    /// due trap shows nothing now, also when traps are off; otherwise the normal rectangle or the banner.
    /// </summary>
    public void EnterResultScreen()
    {
        _banner?.HideBanner();
        _host.CancelInvoke("ShowTrap");
        _isTrap = false;
        _readyTrap = _rules.CloseDelay == null;
        _trapBg?.SetActive(false);
        Count(0);
    }

    /// <summary>
    /// The counting point, after the answer to question <paramref name="questNum"/> (from 1) where the host counts
    /// answers. When a trap is due it is scheduled (traps on) and nothing else shows; otherwise the normal rectangle.
    /// </summary>
    public void Count(int questNum)
    {
        if (_game == null) return;
        bool due = _rules.Counter == TrapCounter.Questionnaire
            ? _game.CountQATrap(_host, questNum, out bool scheduled)
            : _game.CountTrap(_host, out scheduled);
        if (scheduled) _isTrap = true;
        if (!due) ShowRectangle();
    }

    /// <summary>The normal placement: a freshly drawn network in the frame, or with rectangles off the frame hidden (and the banner, where the host has it).</summary>
    public void ShowRectangle()
    {
        if (RemoteDataManager.GetStatus()?.RectangleOn == 1)
        {
            _adFrame?.SetActive(true);
            _game?.ShowRectangle();
            return;
        }
        _adFrame?.SetActive(false);
        if (_rules.BannerInPlace) _game?.ShowBanner();
    }

    /// <summary>The host's "ShowTrap": the overlay up, the normal rectangles down, the drawn network's trap rectangle, no banner.</summary>
    public void Show()
    {
        _trapBg?.SetActive(true);
        if (_rules.CloseDelay != null)
        {
            _readyTrap = false;
            _host.StartRoutine(SetReadyTrap());
        }
        _game?.ShowTrapRectangle();
        if (_rules.NextFreeWhileUp) _isTrap = false;
        _banner?.HideBanner();
    }

    /// <summary>The readiness wait: the close button comes alive after the host's close delay.</summary>
    public IEnumerator SetReadyTrap()
    {
        yield return Wait.Seconds(_rules.CloseDelay ?? 0f);
        _readyTrap = true;
    }

    /// <summary>The host's "Trap/btn_close": once ready, the overlay and the trap rectangles go, and the banner or a fresh rectangle comes back.</summary>
    public void Close()
    {
        if (!_readyTrap) return;
        _isTrap = false;
        _trapBg?.SetActive(false);
        _game?.HideTrapRectangle();
        if (_rules.BannerInPlace) _game?.ShowBanner();
        else ShowRectangle();
    }

    /// <summary>The host is left however it is left: a trap still to come is cancelled and one that is up taken down.</summary>
    public void Drop()
    {
        _host.CancelInvoke("ShowTrap");
        _isTrap = false;
        if (_trapBg is not { ActiveSelf: true }) return;
        _trapBg.SetActive(false);
        _game?.HideTrapRectangle();
    }
}
