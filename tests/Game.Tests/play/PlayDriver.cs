using System.Numerics;
using System.Text.Json.Nodes;
using Game.Content;
using Game.Play;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Play;

/// <summary>Gets a harnessed game onto the play screen and taps the illustration by its pixels.</summary>
internal static class PlayDriver
{
    /// <summary>The shipped content with edits; <paramref name="edit"/> gets the whole document.</summary>
    public static string Content(Action<JsonNode> edit)
    {
        var doc = JsonNode.Parse(File.ReadAllText(Repo.ShippedContent))!;
        edit(doc);
        return doc.ToJsonString();
    }

    public static JsonNode Section(JsonNode doc, int stage, int section) => doc["Data"]![stage]!["Section"]![section]!;

    /// <summary>A harness whose window is exactly the canvas, so a canvas point is a whole pixel and edges stay exact.</summary>
    public static GameHarness NewGame(string? content = null)
    {
        var g = new GameHarness(content);
        g.Rt.ScreenSize = new Vector2(750, 1334);
        return g;
    }

    public static PlayLayer Play(GameHarness g) => (PlayLayer)LayerManager.Instance!.GetLayer("PlayLayer")!;

    public static string? Layer(GameHarness g) => LayerManager.Instance?.LayerNanme;

    public static bool DialogShown(GameHarness g, string name) => g.Node(name).Rect.LocalPosition.Y > -1000;

    /// <summary>Title, start, the title sequence, up to the open question dialog.</summary>
    public static void StartToQuestion(GameHarness g)
    {
        g.StartToTitle();
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => Layer(g) == "PlayLayer", 2), "the play screen never showed");
        Assert.True(g.Until(() => DialogShown(g, "QuestionDialog"), 6), "the question never came up");
        g.Seconds(0.6);
    }

    /// <summary>Closes the question dialog (and the picture dialog that follows a question with a picture) and waits until taps are judged.</summary>
    public static void CloseQuestion(GameHarness g)
    {
        g.Tap("QuestionDialog/btn_close");
        Assert.True(g.Until(() => g.Game.isPlaying, 2), "play never began after the question closed");
        g.Seconds(0.4);
        // The picture dialog opens when the dimmer has faded (0.3 s) and has slid in by now.
        if (DialogShown(g, "QuestionImageDialog"))
        {
            g.Tap("QuestionImageDialog/btn_close");
            Assert.True(g.Until(() => g.Game.isPlaying && !DialogShown(g, "QuestionImageDialog"), 2), "play never began after the picture closed");
            g.Seconds(0.4);
        }
        // Every few questions the review request follows the question: decline it once it takes taps.
        var review = (Game.Hints.ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;
        if (!review.IsRequestPending && !DialogShown(g, "ReviewDialog")) return;
        Assert.True(g.Until(() => DialogShown(g, "ReviewDialog") && review.IsArmed, 3), "the review request never came up");
        g.Tap("ReviewDialog/btn_close");
        Assert.True(g.Until(() => g.Game.isPlaying, 2), "play never came back after the review request closed");
        g.Seconds(0.4);
    }

    /// <summary>Title, then start at question <paramref name="section"/> of case <paramref name="stage"/> as the continue point.</summary>
    public static void StartAt(GameHarness g, int stage, int section)
    {
        g.StartToTitle();
        g.Game.LastCompletedLevel = stage;
        g.Game.LastCompletedSection = section;
        g.Tap("TopLayer/btn_start");
    }

    /// <summary>Waits until <paramref name="layer"/> shows with its question dialog up.</summary>
    public static void UntilQuestion(GameHarness g, string layer, double seconds = 8)
    {
        Assert.True(g.Until(() => Layer(g) == layer && DialogShown(g, "QuestionDialog"), seconds), $"no question on {layer} (on {Layer(g)})");
        g.Seconds(0.6);
    }

    public static void StartToPlaying(GameHarness g)
    {
        StartToQuestion(g);
        CloseQuestion(g);
    }

    /// <summary>A tap at a point of the illustration given in its own pixels (origin top-left, y down).</summary>
    public static void TapPixel(GameHarness g, float x, float y) => g.TapCanvas(Play(g).StagePixelToCanvas(new Vector2(x, y)));

    public static EtokiSection CurrentSection(GameHarness g) => Play(g).currentSectionData!;
}
