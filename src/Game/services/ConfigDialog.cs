/*
 * Runs the settings dialog on top of three managers that Create looks up once and keeps.
 * Initialize builds the share text from the currently selected question, and the share button
 * later sends that stored text, so Initialize has to run again after the selection changes. The
 * music button flips the switch on the GameManager and then applies it to sound and picture
 * through IsBGM. Review and recruit hand their addresses to AddressOpener, which refuses anything
 * but http(s).
 */
using Game.Content;
using Game.Core;
using Game.UI;

namespace Game.Services;

/// <summary>The settings dialog: music on and off, the store review, sharing and the recruiting page.</summary>
public sealed class ConfigDialog : DialogBase
{
    public Sprite? _bgmOn;
    public Sprite? _bgmOff;
    public string _shareText = "";

    private GameManager? _game;
    private SoundManager? _sound;
    private ShareManager? _share;

    public override void Create()
    {
        _game = GameManager.Instance;
        _sound = SoundManager.Instance;
        _share = ShareManager.Instance;
        Hide();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
        SetPointerClick("btn_recruit", OnPointerBtnRecruit);
        SetPointerClick("btn_review", OnPointerBtnReview);
        SetPointerClick("btn_music", OnPointerBtnBGM);
        SetPointerClick("btn_share", OnPointerBtnShare);
        // The callback reads the switch afresh on each call and counts a missing game state as
        // music on.
        Node.Find("btn_music")?.AddComponent(new SwitchPicture(() => _game?.IsBGM ?? true, _bgmOn, _bgmOff));
        SetMusicPicture(_game?.IsBGM ?? true);
    }

    public override void Initialize()
    {
        base.Initialize();
        var gm = _game;
        var format = Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName)?.SHARE_TEXT ?? "";
        // Without a game state the share text keeps its previous value.
        if (gm == null) return;
        var data = RemoteDataManager.GetData();
        // A selection outside the content gives an empty stage name instead of an index error.
        string stageName = data != null && gm.SelectStageNumber >= 0 && gm.SelectStageNumber < data.Length ? data[gm.SelectStageNumber].StageName : "";
        try
        {
            // {0} is the stage name and {1} the question counted from 1, so section 2 fills in 3.
            _shareText = string.Format(CultureInfo.InvariantCulture, format, stageName, gm.CurrentSection + 1);
        }
        catch (FormatException e)
        {
            // A stray brace or a placeholder such as {2} throws; the raw setting is then shared
            // unformatted.
            Rt.Log.Warning("SHARE_TEXT is not a valid format: " + e.Message);
            _shareText = format;
        }
    }

    /// <summary>The music switch: music and effects together, the saved switch, the button picture, and the music itself.</summary>
    public bool IsBGM
    {
        set
        {
            // Does not store the switch: the caller sets it on the GameManager first.
            _sound?.ApplyMusicSwitch(value);
            SetMusicPicture(value);
        }
    }

    public void OnPointerBtnBGM()
    {
        var gm = _game;
        if (gm == null) return;
        gm.IsBGM = !gm.IsBGM;
        IsBGM = gm.IsBGM;
        Rt.Log.Info("音楽切り替え処理");
    }

    public void OnPointerBtnReview()
    {
        Rt.Log.Info("レビューボタンが押された時の処理.");
        AddressOpener.Open(Rt, RemoteDataManager.GetStatus()?.ShareLink);
    }

    public void OnPointerBtnShare()
    {
        Rt.Log.Info("シェアボタンが押された時の処理.");
        _share?.Share(_shareText);
    }

    public void OnPointerBtnRecruit()
    {
        Rt.Log.Info("Recruitが押された時の処理.");
        AddressOpener.Open(Rt, Rt.Assets.LoadSettings<EditorSettingData>(EditorSettingData.AssetName)?.RECRUIT_URL);
    }

    public void OnPointerClickBtnClose()
    {
        ReleaseTapsAfterClose();
        // The dialog is hidden under its node's name, so that name has to match the one the UI
        // manager knows it by.
        Ui?.HideDialog(Node.Name);
        Ui?.ReleaseOverFade(0.3f);
    }

    private void SetMusicPicture(bool on)
    {
        var image = Node.Find("btn_music")?.GetComponent<Image>();
        if (image != null) image.Sprite = on ? _bgmOn : _bgmOff;
    }
}
