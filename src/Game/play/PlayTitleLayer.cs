using System.Globalization;
using Engine.Tweens;
using Engine.UI;
using Game.Core;
using Game.Ui;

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

    protected override void OnStarted()
    {
        var ui = UIManager.Instance;
        if (GameManager.Instance is { } gm) gm.isPlaying = false;
        if (ui != null)
        {
            ui.DialogDispTime = 0.5f;
            if (ui.OverFade != null) ui.OverFade.Enabled = true;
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

        var play = Node.Parent?.Parent?.Find("Layers/PlayLayer")?.GetComponent<PlayLayer>();
        var gm = GameManager.Instance;
        var stage = play?.CurrentStage;
        if (gm != null && gm.iSComparison && !string.IsNullOrEmpty(stage?.Illust))
            // Comparison play has no screen of its own yet; the question comes up as it would without it.
            Rt.Log.Warning("comparison play is not available; showing the question");
        if (play != null) play.ShowQuestion();
        else Rt.Log.Error("PlayTitleLayer: no PlayLayer at Layers/PlayLayer");
        Rt.Tree.Destroy(Node);
    }

    public void ShowStartDialog()
    {
        UIManager.Instance?.ShowDialog("StartDialog");
        Rt.Tree.Destroy(Node);
    }

    /// <summary>Shows the case's before picture in <paramref name="img"/>.</summary>
    public void SetStageImage(Image img)
    {
        var stage = (LayerManager.Instance?.GetLayer("PlayLayer") as PlayLayer)?.CurrentStage;
        img.Sprite = PlayLayer.LoadPicture(Rt, PlayLayer.StageImageFolder, stage?.Illust);
    }
}
