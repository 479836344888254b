using Sdk.Dialogs;
using Sdk.Tests.Support;

namespace Sdk.Tests.Dialogs;

public sealed class DesktopConfirmDialogTests : IDisposable
{
    private readonly SdkRuntime _t = new();
    private readonly DesktopConfirmDialog _dialog;

    public DesktopConfirmDialogTests() => _dialog = new DesktopConfirmDialog(_t.Runtime);

    public void Dispose() => _t.Dispose();

    [Theory]
    [InlineData("btn_yes", true)]
    [InlineData("btn_no", false)]
    public void A_tap_on_a_button_answers_once_and_closes_the_panel(string button, bool expected)
    {
        var answers = new List<bool>();
        _dialog.SetButtonLabels("はい", "いいえ", "閉じる");
        _dialog.Show("", "動画をみますか?", answers.Add);
        _t.Frame();
        Assert.True(_dialog.IsShowing);
        Assert.Contains("動画をみますか?", _t.DrawnTexts());

        var target = _dialog.Panel!.Find("Box/" + button)!;
        _t.Tap(target);
        _t.Tap(target);

        Assert.Equal([expected], answers);
        Assert.False(_dialog.IsShowing);
        Assert.DoesNotContain("動画をみますか?", _t.DrawnTexts());
    }

    [Fact]
    public void The_panel_is_modal_and_shows_the_labels_set_last()
    {
        var (_, gameClicks) = _t.GameCanvasWithButton();
        _dialog.SetButtonLabels("見る", "やめる", "閉じる");
        _dialog.Show("確認", "本当に?", _ => { });
        _t.Frame();

        _t.Tap(_dialog.Panel!);
        Assert.Empty(gameClicks);
        Assert.True(_dialog.IsShowing);
        var texts = _t.DrawnTexts();
        Assert.Contains("見る", texts);
        Assert.Contains("やめる", texts);
        Assert.Contains("確認", texts);
    }

    [Fact]
    public void Questions_asked_while_one_is_up_wait_their_turn_also_from_inside_an_answer()
    {
        var log = new List<string>();
        _dialog.Show("", "first", yes =>
        {
            log.Add("first " + yes);
            _dialog.Show("", "from answer", y => log.Add("from answer " + y));
        });
        _dialog.Show("", "second", yes => log.Add("second " + yes));
        _t.Frame();

        _t.Tap(_dialog.Panel!.Find("Box/btn_yes")!);
        Assert.Contains("second", _t.DrawnTexts());
        _t.Tap(_dialog.Panel!.Find("Box/btn_no")!);
        Assert.Contains("from answer", _t.DrawnTexts());
        _t.Tap(_dialog.Panel!.Find("Box/btn_yes")!);

        Assert.Equal(["first True", "second False", "from answer True"], log);
        Assert.False(_dialog.IsShowing);
    }
}
