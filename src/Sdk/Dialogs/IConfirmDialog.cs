namespace Sdk.Dialogs;

/// <summary>
/// The system's yes/no dialog. The labels set last apply to the next question; the answer (true for yes)
/// reaches the game on the main thread during a frame. Questions asked while one is up wait their turn.
/// </summary>
public interface IConfirmDialog
{
    /// <summary>The labels of the yes, no and close buttons; close is the single button of a plain message.</summary>
    void SetButtonLabels(string yes, string no, string close);

    void Show(string title, string message, Action<bool> onAnswer);

    bool IsShowing { get; }
}
