using System.Collections;
using Game.Ads;
using Game.Core;
using Game.Services;

namespace Game.Screens;

/// <summary>The verdict screen of a right answer: confetti, the jingle, then a trap, a rectangle or the banner.</summary>
public sealed class ClearLayer : VerdictLayer, IAnswerVideoScreen
{
    private readonly ScreenConfetti _confetti = new();

    // The trap holds the next button until it is closed, and its close button for a moment after it goes up.
    public ClearLayer() : base("NextLayer", "Clear_", ResultScreenTrap with { CloseDelay = TrapCloseDelay }) { }

    protected override void OnDisabled()
    {
        _confetti.Stop();
        base.OnDisabled();
    }

    /// <summary>How long the trap's close button stays dead after the trap goes up, against taps meant for the screen.</summary>
    public const float TrapCloseDelay = 0.5f;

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

    public bool ReadyTrap => Trap?.ReadyTrap == true;

    public override void Initialize()
    {
        base.Initialize();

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
        Sound?.Play("stage_clear");
    }

    /// <summary>The trap's readiness wait: its close button comes alive <see cref="TrapCloseDelay"/> after it goes up.</summary>
    public IEnumerator SetReadyTrap()
    {
        if (Trap != null) yield return Trap.SetReadyTrap();
    }

    // The answer screen has no rectangle of its own: this one goes, and the banner comes back.
    protected override void OnLeaving(GameManager gm)
    {
        gm.HideRectangle();
        gm.ShowBanner();
    }
}
