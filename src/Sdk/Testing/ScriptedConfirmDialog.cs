/*
 * Captures the questions a game asks and lets a test reply in the player's place. Show records the
 * question with the button labels in force at that moment, then either runs the callback at once
 * or queues it. Answer takes the oldest callback off the queue and runs it.
 */
using Sdk.Dialogs;

namespace Sdk.Testing;

/// <summary>
/// The confirmation dialog's double: questions wait until the test answers them, oldest first, unless
/// <see cref="AutoAnswer"/> answers each as it is asked.
/// </summary>
public sealed class ScriptedConfirmDialog : IConfirmDialog
{
    private readonly Queue<Action<bool>> _pending = new();

    public List<string> Calls { get; } = new();
    public List<(string Title, string Message, string Yes, string No)> Questions { get; } = new();
    public (string Yes, string No, string Close)? Labels { get; private set; }
    /// <summary>
    /// Null makes questions wait. A value replies inside Show, but does not answer questions
    /// already queued.
    /// </summary>
    public bool? AutoAnswer { get; set; }

    public bool IsShowing => _pending.Count > 0;

    public void SetButtonLabels(string yes, string no, string close)
    {
        Calls.Add($"SetButtonLabels {yes} {no} {close}");
        Labels = (yes, no, close);
    }

    public void Show(string title, string message, Action<bool> onAnswer)
    {
        Calls.Add("Show " + message);
        Questions.Add((title, message, Labels?.Yes ?? "", Labels?.No ?? ""));
        if (AutoAnswer is { } answer) onAnswer(answer);
        else _pending.Enqueue(onAnswer);
    }

    public void Answer(bool yes)
    {
        // The callback leaves the queue before it runs, so it may ask a follow-up question, which
        // then waits its own turn.
        if (!_pending.TryDequeue(out var callback)) throw new InvalidOperationException("no question is waiting for an answer");
        callback(yes);
    }
}
