using Game.Core;
using Game.UI;

namespace Game.Play;

/// <summary>
/// The title card before a case's first question, for a play screen without the zoom-in title. Made from a
/// template for each case start; it fades in, holds, fades out and then closes itself and is destroyed.
/// </summary>
public sealed class PlayTitleLayer : Engine.Scene.Component
{
    public string stageText = "CASE ";
    public bool _isStartImage;

    /// <summary>How long the card stays fully shown.</summary>
    public float _holdSeconds = 2f;

    private bool _closed;
    private GameManager? _game;
    private UIManager? _ui;

    // Each card is a fresh copy of the template, so it takes its services as it joins the scene.
    protected override void OnCreated()
    {
        _game = GameManager.Instance;
        _ui = UIManager.Instance;
    }

    protected override void OnStarted()
    {
        PlayTaps.Hold();
        if (_ui != null)
        {
            _ui.DialogDispTime = 0.5f;
            // The dimmer only catches taps here; the card itself is the screen's cover and must read clearly.
            if (_ui.OverFade is { } over)
            {
                over.Color = over.Color.WithAlpha(0f);
                over.Enabled = true;
            }
        }

        var group = Node.GetComponent<CanvasGroup>();
        var seq = Tween.Sequence(Rt);
        if (group != null)
        {
            group.Alpha = 0f;
            seq.Append(group.DoFade(1f, 0.4f)).AppendInterval(_holdSeconds).Append(group.DoFade(0f, 0.3f));
        }
        else
        {
            seq.AppendInterval(_holdSeconds + 0.7f);
        }
        seq.AppendCallback(Close).SetLink(Node);
    }

    public void SetText(int stageId, string text)
    {
        if (Node.Find("StageText")?.GetComponent<Text>() is { } stage)
            stage.Value = stageText + stageId.ToString("00", CultureInfo.InvariantCulture);
        if (Node.Find("Text")?.GetComponent<Text>() is { } label) label.Value = text;
    }

    /// <summary>The card is done: the start dialog or the question (or comparison play) follows, and the card goes.</summary>
    public void Close()
    {
        if (_closed) return;
        _closed = true;
        Node.SetActive(false);
        if (_isStartImage)
        {
            ShowStartDialog();
            return;
        }

        // The card belongs to the screen that serves the case's first question; comparison lives on the tap screen.
        var frame = PlayRouter.Current ?? Node.Parent?.Parent?.Find("Layers/PlayLayer")?.GetComponent<PlayLayer>();
        var gm = _game;
        var stage = frame?.CurrentStage;
        var comparison = frame is PlayLayer ? frame.Node.GetComponent<ComparisonPlayLayer>() : null;
        if (comparison != null && gm != null && gm.iSComparison && !string.IsNullOrEmpty(stage?.Illust))
            comparison.StartComparison(this);
        else if (frame != null) frame.ShowQuestion();
        else Rt.Log.Error("PlayTitleLayer: no play screen for the case");
        Rt.Tree.Destroy(Node);
    }

    public void ShowStartDialog()
    {
        _ui?.ShowDialog("StartDialog");
        Rt.Tree.Destroy(Node);
    }

    /// <summary>Shows the case's before picture in <paramref name="img"/>.</summary>
    public void SetStageImage(Image img)
    {
        var stage = PlayRouter.StageOf(_game);
        img.Sprite = PlayFrame.LoadPicture(Rt, PlayFrame.StageImageFolder, stage?.Illust);
    }
}
