using System.Collections;
using Engine.Rendering;
using Engine.Scene;
using Engine.Time;
using Engine.Tweens;
using Engine.UI;
using Game.Ads;
using Game.Core;
using Game.Services;
using Game.UI;

namespace Game.Screens;

/// <summary>The verdict screen of a right answer: confetti, the jingle, then a trap, a rectangle or the banner.</summary>
public sealed class ClearLayer : LayerBase, IAnswerVideoScreen
{
    private readonly ScreenConfetti _confetti = new();

    protected override void OnDisabled()
    {
        _confetti.Stop();
        // The header can leave this screen at any time; its trap must not follow onto the next one.
        VerdictAds.DropTrap(this, _trapBg);
        _isTrap = false;
    }

    /// <summary>How long the trap's close button stays dead after the trap goes up, against taps meant for the screen.</summary>
    public const float TrapCloseDelay = 0.5f;

    public Node? _trapBg;
    public Node? _AD;
    public float ParticleScale = 1f;

    /// <summary>Scene settings: the headline and the caption, with the headline's picture for each way in.</summary>
    public Image? _headline;
    public Text? _caption;
    public Sprite? _solvedHeadline;
    public Sprite? _videoHeadline;

    public const string SolvedCaption = "解説で推理の筋道を確かめよう";
    public const string VideoCaption = "解説で答えの理由を確かめよう";

    private bool _nextByVideo;

    /// <summary>Whether this visit came from the answer video rather than the player's own answer.</summary>
    public bool ByVideo { get; private set; }

    /// <summary>The next visit is the answer video's: the same screen, without the praise.</summary>
    public void EnterByVideo() => _nextByVideo = true;

    private bool _isTrap;
    private bool _readyTrap;

    public bool IsTrap => _isTrap;

    public bool ReadyTrap => _readyTrap;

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

        // A fresh verdict: nothing of an earlier visit's trap carries over.
        CancelInvoke(nameof(ShowTrap));
        _isTrap = false;
        _readyTrap = false;
        _trapBg?.SetActive(false);

        if (gm != null) VerdictAds.OnEntry(gm, this, _AD, ref _isTrap);

        // Reached by the answer video the screen tells the answer, not the player's skill: no confetti.
        ByVideo = _nextByVideo;
        _nextByVideo = false;
        if (_headline != null) _headline.Sprite = ByVideo ? _videoHeadline : _solvedHeadline;
        if (_caption != null) _caption.Value = ByVideo ? VideoCaption : SolvedCaption;
        if (!ByVideo)
        {
            Tween.Sequence(Rt)
                .AppendInterval(0.1f)
                .AppendCallback(() => _confetti.Play(Node, ParticleScale))
                .SetLink(Node);
        }
        SoundManager.Instance?.Play("stage_clear");
    }

    public override void PreInitialize() { }

    public void ShowTrap()
    {
        _trapBg?.SetActive(true);
        _readyTrap = false;
        StartRoutine(SetReadyTrap());
        GameManager.Instance?.ShowTrapRectangle();
        MaxAdManager.Instance?.HideBanner();
    }

    public IEnumerator SetReadyTrap()
    {
        yield return Wait.Seconds(TrapCloseDelay);
        _readyTrap = true;
    }

    public void OnPointerBtnTrapClose()
    {
        if (!_readyTrap) return;
        _isTrap = false;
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
        gm.HideRectangle();
        gm.ShowBanner();
        LayerManager.Instance?.ChangeLayer("NextLayer", true);
        gm.SendAnalyticsEvent(VerdictAds.EventName("Clear_", gm));
    }
}
