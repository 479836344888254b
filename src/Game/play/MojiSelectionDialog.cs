/*
 * Shows the word composed on the play screen and hands the player's choice back to that screen,
 * which keeps the word, judges it and opens the verdict layer.
 */
using Game.UI;

namespace Game.Play;

/// <summary>Asks whether the composed word is the answer: OK judges it, close gives back the last character.</summary>
public sealed class MojiSelectionDialog : DialogBase
{
    private Text? _wordText;
    private LayerManager? _layers;

    public override void Create()
    {
        _layers = LayerManager.Instance;
        base.Create();
        _wordText = Node.Find("summary/Word")?.GetComponent<Text>();
        SetPointerClick("summary/btn_close", OnPointerClickBtnClose);
        SetPointerClick("summary/btn_ok", OnPointerClickBtnOk);
    }

    public override void Initialize()
    {
        base.Initialize();
        // The player sees the word they are about to give.
        if (_wordText != null) _wordText.Value = PlayScreen()?.ComposedWord() ?? "";
    }

    public void OnPointerClickBtnClose()
    {
        ReleaseTapsAfterClose();
        Hide();
        PlayScreen()?.MojiCancel();
        Ui?.ReleaseOverFade(0.3f);
    }

    public void OnPointerClickBtnOk()
    {
        ReleaseTapsAfterClose();
        Hide();
        var play = PlayScreen();
        // Judged once, before the fade, so the matching verdict pictures can start decoding while
        // the dim lifts; Result reuses this outcome.
        bool right = play?.MojiClearCheck() ?? false;
        play?.WarmVerdict(right);
        void Result()
        {
            if (right) play?.ShowClearLayer();
            else play?.ShowMissLayer();
        }
        if (Ui != null) Ui.ReleaseOverFade(0.3f, Result);
        else Result();
    }

    /// <summary>
    /// Looked up on each call; null if the layer is not a PlayLayer, in which case the word shows
    /// empty and OK opens no verdict.
    /// </summary>
    private PlayLayer? PlayScreen() => _layers?.GetLayer("PlayLayer") as PlayLayer;
}
