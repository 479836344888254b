/*
 * Runs the title screen: Create wires the buttons and brings sound and music picture in line with
 * the game state, and Initialize asks for the banner. The start button checks the continue point
 * against the content, copies it into the current selection on the GameManager, and changes to the
 * play layer after a short delay. The privacy and review buttons both end in OpenAddress.
 */
using Game.Content;
using Game.Core;
using Game.Play;
using Game.UI;

namespace Game.Screens;

/// <summary>The title screen: start continues at the furthest question reached; privacy, music and review buttons.</summary>
public sealed class TopLayer : ScreenLayer
{
    public Sprite? _bgmOn;
    public Sprite? _bgmOff;

    public override void Create()
    {
        base.Create();
        SetPointerUp("btn_start", OnPointerUpBtnStart);
        SetPointerUp("btn_i", OnPointerBtnI);
        SetPointerUp("btn_music", OnPointerBtnBGM);
        SetPointerUp("btn_review", OnPointerBtnReview);
        Node.Find("btn_music")?.AddComponent(new SwitchPicture(() => State?.IsBGM ?? true, _bgmOn, _bgmOff));
        CheckSound();
    }

    public override void Initialize()
    {
        base.Initialize();
        State?.ShowBanner();
    }

    public void CheckSound() => IsBGM = State?.IsBGM ?? true;

    /// <summary>The music switch: music and effects together, the button picture, and the music itself.</summary>
    public bool IsBGM
    {
        set
        {
            Sound?.ApplyMusicSwitch(value);
            var image = Node.Find("btn_music")?.GetComponent<Image>();
            if (image != null) image.Sprite = value ? _bgmOn : _bgmOff;
        }
    }

    public void OnPointerUpBtnStart()
    {
        var gm = State;
        if (gm == null || !gm.LoadDone) return;
        PlayClick();
        // Must run before the copies below, or an out-of-range point would reach the selection and
        // the event name.
        KeepContinuePointInContent(gm);
        gm.SelectStageNumber = gm.LastCompletedLevel;
        gm.CurrentSection = gm.LastCompletedSection;
        gm.SelectStageName = gm.LastCompletedLevel.ToString(CultureInfo.InvariantCulture);

        // The play layer is prepared at once but set 0.1 seconds later; both events below go out
        // without waiting for it.
        Layers?.PreInitialize(PlayRouter.CurrentLayerName);
        Tween.Sequence(Rt)
            .AppendInterval(0.1f)
            .AppendCallback(() =>
            {
                gm.IsRetry = false;
                Layers?.SetLayer(PlayRouter.CurrentLayerName);
            })
            .SetLink(Node);

        gm.SendAnalyticsEvent("Stage_Select");
        // Stored numbers count from 0, the event's from 1: level 2, section 0 gives Play_3_1.
        gm.SendAnalyticsEvent(string.Create(CultureInfo.InvariantCulture, $"Play_{gm.LastCompletedLevel + 1}_{gm.CurrentSection + 1}"));
    }

    // A save from a tampered or older file can point past the content: start that player at the first question
    // instead of an empty one that can never be cleared.
    private void KeepContinuePointInContent(GameManager gm)
    {
        var data = RemoteDataManager.GetData();
        int cases = data?.Length ?? 0;
        bool caseOk = gm.LastCompletedLevel >= 0 && gm.LastCompletedLevel < cases;
        // Without content there are 0 cases, so no point passes; a case whose Section is null has
        // 0 sections and fails too.
        int sections = caseOk ? data![gm.LastCompletedLevel].Section?.Length ?? 0 : 0;
        if (caseOk && gm.LastCompletedSection >= 0 && gm.LastCompletedSection < sections) return;
        Rt.Log.Warning($"continue point {gm.LastCompletedLevel}/{gm.LastCompletedSection} is not in the content; starting at the first question");
        // A valid case is kept and only its section goes back: with 10 cases of 5 sections, 4/9
        // becomes 4/0 and 12/3 becomes 0/0.
        if (!caseOk) gm.LastCompletedLevel = 0;
        gm.LastCompletedSection = 0;
    }

    public void OnPointerBtnBGM()
    {
        var gm = State;
        if (gm == null) return;
        // The state is flipped first, because the setter below only passes the value on to sound
        // and picture.
        gm.IsBGM = !gm.IsBGM;
        IsBGM = gm.IsBGM;
    }

    public void OnPointerBtnI()
    {
        PlayClick();
        var settings = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName);
        OpenAddress(settings?.PRIVACY_POLICY);
    }

    public void OnPointerBtnReview()
    {
        PlayClick();
        OpenAddress(RemoteDataManager.GetStatus()?.ShareLink);
    }

    private void OpenAddress(string? address)
    {
        // Null or relative text fails to parse, and other schemes are refused, so both end in the
        // warning.
        if (Uri.TryCreate(address, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp))
            Rt.UrlOpener.Open(uri);
        else
            Rt.Log.Warning("address not opened: " + address);
    }
}
