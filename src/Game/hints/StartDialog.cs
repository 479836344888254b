using Game.Ui;

namespace Game.Hints;

/// <summary>The card shown when a case begins; it closes itself after 1.5 s and puts up the first question.</summary>
public sealed class StartDialog : DialogBase
{
    public void SetIsQuestion() { }
}
