using Game.Core;
using Game.UI;

namespace Game.Content;

/// <summary>Tells the player the content could not be fetched, in words that fit why; closing it downloads again.</summary>
public sealed class OffLineDialog : DialogBase
{
    private Text? _title;
    private Text? _text;
    private GameManager? _game;

    public override void Create()
    {
        _game = GameManager.Instance;
        base.Create();
        _title = Node.Find("Title")?.GetComponent<Text>();
        _text = Node.Find("Text")?.GetComponent<Text>();
        SetPointerClick("btn_close", OnPointerClickBtnClose);
    }

    public override void Initialize()
    {
        base.Initialize();
        var (title, text) = Wording(RemoteDataManager.LastFailure, _game?.ContentStartFailed == true);
        if (_title != null) _title.Value = title;
        if (_text != null) _text.Value = text;
    }

    /// <summary>The dialog's title and text for why the content is not there.</summary>
    public static (string Title, string Text) Wording(ContentFailure failure, bool startFailed)
    {
        if (startFailed) failure = ContentFailure.Unusable;
        return failure switch
        {
            ContentFailure.Refused => ("サーバーエラー", "事件ファイルのサーバーが応えませんでした。\nしばらくしてから、もう一度お試しください。"),
            ContentFailure.Unusable => ("データエラー", "届いた事件ファイルが壊れていて、\n遊べる事件がありませんでした。\nしばらくしてから、もう一度お試しください。"),
            _ => ("通信エラー", "事件ファイルを受け取れませんでした。\n通信できる場所で、もう一度お試しください。"),
        };
    }

    public void OnPointerClickBtnClose()
    {
        Hide();
        _game?.GetRemoteData();
        Ui?.ReleaseOverFade(0.01f);
    }
}
