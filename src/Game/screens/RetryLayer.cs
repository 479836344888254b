using System.Collections;
using Engine.Time;
using Game.Ads;
using Game.Content;
using Game.Core;
using Game.Play;
using Sdk;

namespace Game.Screens;

/// <summary>After a miss: try again, watch a video for the answer, or go back to the list.</summary>
public sealed class RetryLayer : ScreenLayer
{
    public const string AnswerVideoTitle = "答えを見る";
    public const string AnswerVideoMessage = "動画を再生すると答えを見ることができます。動画をみますか？";

    /// <summary>The buttons wait this long when a rectangle is due, so a tap meant for the screen does not land on the ad.</summary>
    public const float RectangleDelay = 0.5f;

    public Node? _AD;

    private bool _isShownRectangle;

    private MaxAdManager? _ads;

    public bool IsShownRectangle => _isShownRectangle;

    public override void Create()
    {
        base.Create();
        _ads = MaxAdManager.Instance;
        SetPointerClick("btn_retry", OnPointerClickBtnRetry);
        SetPointerClick("btn_answer", OnPointerClickBtnAnswer);
        SetPointerClick("btn_list", OnPointerClickBtnList);
    }

    public override void PreInitialize() { }

    // The header can leave this screen before its rectangle is due; the rectangle must not come up over the next one.
    protected override void OnDisabled() => CancelInvoke(nameof(RetryShowRectangle));

    public override void Initialize()
    {
        base.Initialize();
        CancelInvoke(nameof(RetryShowRectangle));
        _isShownRectangle = false;
        _ads?.HideBanner();

        if (_ads != null && _ads.CountAndShowInterstitial(resetCounter: true))
        {
            _isShownRectangle = true;
        }
        else if (RemoteDataManager.GetStatus()?.RectangleOn == 1)
        {
            _AD?.SetActive(true);
            Invoke(nameof(RetryShowRectangle), RectangleDelay);
        }
        else
        {
            _AD?.SetActive(false);
            _isShownRectangle = true;
        }
    }

    public void RetryShowRectangle()
    {
        _isShownRectangle = true;
        State?.ShowRectangle();
    }

    public void OnPointerClickBtnRetry()
    {
        var gm = Leave();
        if (gm == null) return;
        gm.IsRetry = true;
        Layers?.ChangeLayer(PlayRouter.CurrentLayerName, false);
    }

    public void OnPointerClickBtnAnswer()
    {
        var gm = Leave();
        if (gm == null) return;
        gm.RewardStatus = MaxAdManager.RewardAnswer;
        var confirm = SdkServices.Of(Rt).ConfirmDialog;
        confirm.SetButtonLabels("はい", "いいえ", "閉じる");
        confirm.Show(AnswerVideoTitle, AnswerVideoMessage, yes =>
        {
            if (yes) StartRoutine(ShowReward());
        });
    }

    public void OnPointerClickBtnList()
    {
        if (Leave() == null) return;
        Layers?.ChangeLayer("StageSelectLayer", true);
    }

    public IEnumerator ShowReward()
    {
        yield return Wait.Seconds(0.5f);
        _ads?.ShowRewardedAd();
    }

    /// <summary>What every button does first; null while the buttons are not live yet.</summary>
    private GameManager? Leave()
    {
        if (!_isShownRectangle) return null;
        var gm = State;
        if (gm == null) return null;
        PlayClick();
        gm.HideRectangle();
        gm.ShowBanner();
        return gm;
    }
}
