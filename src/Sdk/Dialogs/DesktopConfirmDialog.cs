using System.Numerics;
using Engine.Core;
using Engine.Scene;
using Sdk.Overlay;

namespace Sdk.Dialogs;

/// <summary>
/// The desktop yes/no dialog: a modal pop-up over everything in the window, in the game's own panel, with the
/// question and two buttons; the panel grows with the question, so a long one never runs under the buttons.
/// </summary>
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
        _panel = SdkCanvas.AddBlocker(canvas.Dialogs, NodeName, SdkSkin.Dim);

        var layout = DialogLayout.For(q.Title, q.Message, _runtime.TextMeasurer);
        var box = new Node("Box");
        box.Rect.SizeDelta = layout.BoxSize;
        _panel.AddChild(box);
        var panel = box.AddComponent<Engine.UI.Image>();
        panel.Sprite = canvas.Skin.Panel;
        panel.Type = Engine.UI.ImageType.Sliced;

        var title = SdkCanvas.AddLabel(box, "Title", q.Title, DialogLayout.TitleSize, SdkSkin.TitleRed);
        Place(title.Node, layout.Title);
        title.Node.SetActive(q.Title.Length > 0);
        if (q.Title.Length > 0)
        {
            var rule = new Node("Rule");
            box.AddChild(rule);
            Place(rule, layout.Rule);
            var line = rule.AddComponent<Engine.UI.Image>();
            line.Color = SdkSkin.Ink.WithAlpha(0.25f);
            line.RaycastTarget = false;
        }

        var message = SdkCanvas.AddLabel(box, "Message", q.Message, DialogLayout.MessageSize, SdkSkin.Ink);
        message.LineSpacing = DialogLayout.MessageLineSpacing;
        Place(message.Node, layout.Message);

        canvas.AddButton(box, "btn_no", q.No, layout.No.Center, layout.No.Size, primary: false, () => Answer(q, false));
        canvas.AddButton(box, "btn_yes", q.Yes, layout.Yes.Center, layout.Yes.Size, primary: true, () => Answer(q, true));
        canvas.BringToFront();
    }

    private static void Place(Node node, (Vector2 Center, Vector2 Size) slot)
    {
        node.Rect.AnchorMin = node.Rect.AnchorMax = new Vector2(0.5f, 0.5f);
        node.Rect.AnchoredPosition = slot.Center;
        node.Rect.SizeDelta = slot.Size;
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
