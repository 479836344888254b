/*
 * Exercises the desktop yes/no dialog through a real runtime: Show puts up a panel or queues the
 * question, a tap on a button node answers it, and the callback receives true or false. The first
 * tests cover behaviour, namely single answers, modality and the queue. The later ones measure the
 * layout by turning nodes into world rectangles with WorldRect and comparing them with Inside, or
 * by reading pixels from the button texture. A frame is run after Show before anything is tapped
 * or measured.
 */
using System.Numerics;
using Engine.Rendering;
using Engine.Scene;
using Engine.UI;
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
        _dialog.Show("", "動画をみますか？", answers.Add);
        _t.Frame();
        Assert.True(_dialog.IsShowing);
        Assert.Contains("動画をみますか？", _t.DrawnTexts());

        // The node is kept in a variable because the first tap closes the panel; the second tap
        // goes to the same node and must not add another answer.
        var target = _dialog.Panel!.Find("Box/" + button)!;
        _t.Tap(target);
        _t.Tap(target);

        Assert.Equal([expected], answers);
        Assert.False(_dialog.IsShowing);
        Assert.DoesNotContain("動画をみますか？", _t.DrawnTexts());
    }

    [Fact]
    public void The_panel_is_modal_and_shows_the_labels_set_last()
    {
        var (_, gameClicks) = _t.GameCanvasWithButton();
        _dialog.SetButtonLabels("見る", "やめる", "閉じる");
        _dialog.Show("確認", "本当に?", _ => { });
        _t.Frame();

        // This taps the panel itself, outside any particular button. It must neither reach the
        // game's button underneath nor count as an answer, so the dialog stays up.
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
            // Asked from inside the first answer, when "second" is already waiting, so this one
            // goes behind it. The order shown is first, second, from answer.
            _dialog.Show("", "from answer", y => log.Add("from answer " + y));
        });
        _dialog.Show("", "second", yes => log.Add("second " + yes));
        _t.Frame();

        // Panel is looked up anew before each tap, as the answer brings up the next question.
        _t.Tap(_dialog.Panel!.Find("Box/btn_yes")!);
        Assert.Contains("second", _t.DrawnTexts());
        _t.Tap(_dialog.Panel!.Find("Box/btn_no")!);
        Assert.Contains("from answer", _t.DrawnTexts());
        _t.Tap(_dialog.Panel!.Find("Box/btn_yes")!);

        Assert.Equal(["first True", "second False", "from answer True"], log);
        Assert.False(_dialog.IsShowing);
    }

    /// <summary>
    /// The cases stretch the layout in different ways: a long line with a title, a short one with
    /// no title, six forced lines, and spaced ASCII text that has to wrap.
    /// </summary>
    public static TheoryData<string, string> Questions => new()
    {
        { "ヒント", "動画を見るとヒントを見ることができます。ヒントを見ますか？" },
        { "", "本当に?" },
        { "ヒント", string.Join("\n", Enumerable.Repeat("レビューを書いていただくと、ヒントを見ることができます。", 6)) },
        { "Confirm", "A plain ASCII question that should wrap over a couple of lines in the box, please?" },
    };

    [Theory]
    [MemberData(nameof(Questions))]
    public void The_box_fits_the_canvas_and_keeps_the_text_clear_of_readable_buttons(string title, string message)
    {
        _dialog.Show(title, message, _ => { });
        _t.Frame();
        var box = _dialog.Panel!.Find("Box")!;
        var boxRect = WorldRect(box);
        // The limits are a canvas of 750 by 1334.
        Assert.InRange(boxRect.Height, 0, 1334);
        Assert.InRange(boxRect.Width, 0, 750);

        var text = WorldRect(box.Find("Message")!);
        Assert.True(Inside(text, boxRect), "the message stays inside the box");
        foreach (var name in new[] { "btn_yes", "btn_no" })
        {
            var button = WorldRect(box.Find(name)!);
            Assert.True(Inside(button, boxRect), name + " stays inside the box");
            Assert.True(button.Height >= 88, name + " is tall enough to hit");
            // World Y grows upwards, so a button lies below the message when its top edge is at or
            // under the bottom edge of the text.
            Assert.True(button.YMax <= text.Y, name + " sits below the message");
        }
        var titleNode = box.Find("Title")!;
        // An empty title switches its node off, so its position is only checked when there is a
        // title.
        Assert.Equal(title.Length > 0, titleNode.ActiveSelf);
        if (title.Length > 0) Assert.True(WorldRect(titleNode).Y >= text.YMax, "the title sits above the message");

        // The draw list is built from the whole tree, so the size limit holds for the button
        // labels as well as the title and message.
        var list = new DrawList();
        DrawListBuilder.Build(_t.Runtime.Tree, list);
        Assert.All(list.Items.ToArray().Where(c => c.Kind == DrawKind.Text), c => Assert.True(c.FontSize >= 28, $"'{c.Text}' is readable"));
    }

    [Fact]
    public void A_longer_question_gets_a_taller_box()
    {
        _dialog.Show("", "短い?", _ => { });
        // This question waits behind the short one. The height of the first box is read before the
        // tap that answers it, because the tap replaces it with the longer one.
        _dialog.Show("", string.Join("\n", Enumerable.Repeat("長い問いかけの一行です。", 5)), _ => { });
        _t.Frame();
        float shortHeight = WorldRect(_dialog.Panel!.Find("Box")!).Height;
        _t.Tap(_dialog.Panel!.Find("Box/btn_yes")!);
        Assert.True(WorldRect(_dialog.Panel!.Find("Box")!).Height > shortHeight);
    }

    [Fact]
    public void The_box_is_sized_by_the_runtimes_text_measurer()
    {
        // Set before Show, so the box is laid out with six lines of 50 whatever the text is, and
        // the expected sizes can be worked out by hand.
        _t.Runtime.TextMeasurer = new FixedMeasurer(Lines: 6, Height: 50);
        _dialog.Show("", "短い?", _ => { });
        _t.Frame();
        var box = _dialog.Panel!.Find("Box")!;
        // Six lines of 50 with the message's padding, between the box's margins and the buttons.
        Assert.Equal(6 * 50 + 24, box.Find("Message")!.Rect.SizeDelta.Y);
        // The message takes 300 + 24 = 324, and the whole box comes to 56 + 324 + 36 + 100 + 56 -
        // 8 = 564.
        Assert.Equal(56 + 6 * 50 + 24 + 36 + 100 + 56 - 8, box.Rect.SizeDelta.Y);
    }

    private sealed record FixedMeasurer(int Lines, float Height) : ITextMeasurer
    {
        public int CountLines(string text, float fontSize, float wrapWidth) => Lines;

        public float LineHeight(float fontSize, float lineSpacing) => Height;
    }

    [Theory]
    [InlineData("btn_yes", 0xA8, 0x24, 0x2C)]
    [InlineData("btn_no", 0xF5, 0xEC, 0xD7)]
    public void Buttons_are_rounded_with_a_dark_edge_around_their_colour(string name, int r, int g, int b)
    {
        _dialog.Show("", "本当に?", _ => { });
        _t.Frame();
        var image = _dialog.Panel!.Find("Box/" + name)!.GetComponent<Image>()!;
        Assert.Equal(ImageType.Sliced, image.Type);
        var tex = image.Sprite!.Texture;
        // Pixels are stored row by row with four bytes each, RGBA, so index 3 of the result is the
        // alpha.
        byte[] Pixel(int x, int y) => tex.Rgba.AsSpan((y * tex.Width + x) * 4, 4).ToArray();

        // Opposite corners are fully transparent, which shows the rounding; the centre must have
        // the exact face colour.
        Assert.Equal(0, Pixel(0, 0)[3]);
        Assert.Equal(0, Pixel(tex.Width - 1, tex.Height - 1)[3]);
        Assert.Equal(new byte[] { (byte)r, (byte)g, (byte)b, 255 }, Pixel(tex.Width / 2, tex.Height / 2));
        var edge = Pixel(tex.Width / 2, 1);
        Assert.True(edge[3] == 255 && edge[0] < 0x50, "a thin dark edge at the top");
        // Row 0 is the top of the texture, so Height - 3 lies in the third row from the bottom.
        var lip = Pixel(tex.Width / 2, tex.Height - 3);
        Assert.True(lip[3] == 255 && lip[0] < 0x50, "a dark lip under the face");
    }

    /// <summary>
    /// Rect gives a centre and a size, while RectF wants the lower corner. A centre of (0, 10) with
    /// size (100, 40) becomes X = -50, Y = -10.
    /// </summary>
    private static RectF WorldRect(Node node)
    {
        var size = node.Rect.Size;
        var c = node.Rect.WorldCenter;
        return new RectF(c.X - size.X / 2, c.Y - size.Y / 2, size.X, size.Y);
    }

    /// <summary>
    /// Shared edges count as inside, so a child that exactly fills its parent passes.
    /// </summary>
    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X && inner.XMax <= outer.XMax && inner.Y >= outer.Y && inner.YMax <= outer.YMax;
}
