using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>The card shown when a case begins; it closes itself after 1.5 s and puts up the first question.</summary>
public sealed class StartDialog : DialogBase
{
    private UIManager? _ui;

    public override void Create()
    {
        _ui = UIManager.Instance;
        base.Create();
    }

    public override void Initialize()
    {
        base.Initialize();
        Invoke(nameof(SetIsQuestion), 1.5f);
    }

    public void SetIsQuestion()
    {
        Hide();
        if (_ui != null) _ui.ReleaseOverFade(0.3f, ShowQuestion);
        else ShowQuestion();
        // Taps count again during the fade; showing the question clears this once more.
        PlayTaps.Release();
    }

    private static void ShowQuestion() => PlayRouter.Current?.ShowQuestion();
}
