/*
 * Drives the review dialog through a started game: each test sets a text, shows the dialog through
 * UIManager, waits 0.6 s and taps a button. The review button must mark the review done and open
 * the store address; the close button must do neither. Either way the dialog ends parked at Y
 * -2000.
 */
using Game.Hints;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Hints;

public class ReviewDialogTests
{
    private static string Label(GameHarness g, string path) => g.Node(path).GetComponent<Engine.UI.Text>()!.Value;

    [Fact]
    public void The_periodic_review_shows_its_text_on_two_lines_and_its_button_ends_the_requests()
    {
        using var g = AdFixture.Start();
        var gm = g.Game;
        var review = (ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;

        // A hint offer before it must not leave its handler behind.
        review.SetHintEvent("hint");
        // The literal holds a backslash and an n as two characters; the label must show a real
        // line break in their place.
        review.SetDefaultEvent("楽しんでいますか？\\nレビューで応援してください");
        UIManager.Instance.ShowDialog("ReviewDialog");
        g.Seconds(0.6);
        Assert.Equal("楽しんでいますか？\nレビューで応援してください", Label(g, "ReviewDialog/bg/Text"));

        g.Tap("ReviewDialog/btn_review");
        Assert.True(gm.IsReviewDone);
        Assert.Equal(0, gm.HintCount);
        Assert.Equal("https://127.0.0.1:5443/store/app", AdFixture.Opened(g).Single().ToString());
        // The flag must also reach the saved data, under this exact key.
        Assert.Contains("\"is_review_done\":true", System.Text.Json.JsonSerializer.Serialize(gm.Save()));
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
    }

    [Fact]
    public void Closing_the_review_dialog_only_hides_it()
    {
        using var g = AdFixture.Start();
        var review = (ReviewDialog)UIManager.Instance!.GetDialog("ReviewDialog")!;
        review.SetDefaultEvent("text");
        UIManager.Instance.ShowDialog("ReviewDialog");
        g.Seconds(0.6);
        g.Tap("ReviewDialog/btn_close");
        g.Seconds(0.6);
        Assert.Equal(-2000f, g.Node("ReviewDialog").Rect.LocalPosition.Y, 1);
        Assert.False(g.Game.IsReviewDone);
        Assert.Empty(AdFixture.Opened(g));
    }
}
