using Game.UI;

namespace Game.Play;

/// <summary>The card shown when a case begins; it closes itself after 1.5 s and puts up the first question.</summary>
public sealed class StartDialog : DialogBase
{
    public override void Initialize()
    {
        base.Initialize();
        Invoke(nameof(SetIsQuestion), 1.5f);
    }

    public void SetIsQuestion()
    {
        Hide();
        if (Ui != null) Ui.ReleaseOverFade(0.3f, ShowQuestion);
        else ShowQuestion();
        // Taps count again during the fade; showing the question clears this once more.
        SetIsPlaying();
    }

    private static void ShowQuestion() => PlayRouter.Current?.ShowQuestion();
}
