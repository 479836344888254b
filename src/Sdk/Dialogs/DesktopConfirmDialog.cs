using System.Numerics;
using Engine.Core;
using Engine.Rendering;
using Engine.Scene;
using Sdk.Overlay;

namespace Sdk.Dialogs;

/// <summary>The desktop yes/no dialog: a modal panel over everything in the window, with the question and two buttons.</summary>
public sealed class DesktopConfirmDialog : IConfirmDialog
{
    public const string NodeName = "SdkConfirmDialog";

    private readonly GameRuntime _runtime;
    private readonly Queue<Question> _waiting = new();
    private string _yes = "はい";
    private string _no = "いいえ";
    private Node? _panel;
    private Question? _current;

    public DesktopConfirmDialog(GameRuntime runtime) => _runtime = runtime;

    public bool IsShowing => _current != null;

    /// <summary>The dialog's root node while a question is up, for finding its buttons ("btn_yes", "btn_no").</summary>
    public Node? Panel => _panel;

    public void SetButtonLabels(string yes, string no, string close)
    {
        _yes = yes;
        _no = no;
    }

    public void Show(string title, string message, Action<bool> onAnswer)
    {
        _waiting.Enqueue(new Question(title, message, _yes, _no, onAnswer));
        if (_current == null) ShowNext();
    }

    private void ShowNext()
    {
        if (!_waiting.TryDequeue(out var q)) return;
        _current = q;
        var canvas = SdkCanvas.Of(_runtime);
        _panel = SdkCanvas.AddBlocker(canvas.Dialogs, NodeName, new Color(0, 0, 0, 0.6f));

        var box = new Node("Box");
        box.Rect.SizeDelta = new Vector2(620, 460);
        _panel.AddChild(box);
        box.AddComponent<Engine.UI.Image>().Color = new Color(0.97f, 0.95f, 0.9f);

        var dark = new Color(0.15f, 0.15f, 0.15f);
        var title = SdkCanvas.AddLabel(box, "Title", q.Title, 34, dark, TextAlign.UpperCenter);
        title.Node.Rect.SizeDelta = new Vector2(-60, -50);
        var message = SdkCanvas.AddLabel(box, "Message", q.Message, 30, dark, TextAlign.MiddleCenter);
        message.Node.Rect.SizeDelta = new Vector2(-60, -200);
        message.Node.Rect.AnchoredPosition = new Vector2(0, 20);

        SdkCanvas.AddButton(box, "btn_no", q.No, new Vector2(-150, -160), new Vector2(260, 90), new Color(0.45f, 0.45f, 0.45f), () => Answer(q, false));
        SdkCanvas.AddButton(box, "btn_yes", q.Yes, new Vector2(150, -160), new Vector2(260, 90), new Color(0.6f, 0.12f, 0.12f), () => Answer(q, true));
        canvas.BringToFront();
    }

    private void Answer(Question q, bool yes)
    {
        if (_current != q) return;
        _current = null;
        if (_panel != null) _runtime.Tree.Destroy(_panel);
        _panel = null;
        try
        {
            q.OnAnswer(yes);
        }
        finally
        {
            // The answer may have asked a question of its own, which is then up already.
            if (_current == null) ShowNext();
        }
    }

    private sealed record Question(string Title, string Message, string Yes, string No, Action<bool> OnAnswer);
}
