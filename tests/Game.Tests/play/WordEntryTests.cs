/*
 * Plays the word-entry panel through simulated taps and reads back which characters sit in the
 * slots and which tiles are used up. AtWordQuestion brings a game to the point where the question
 * dialog is closed and the panel takes taps, and Words can swap in another answer and tile set
 * before that. Taps go through scene paths, while Tile, Slot and SlotWords read the controllers
 * from the play screen's lists. Helper indexes start at 0, but node names and tile ids start at 1.
 * Filling the last slot brings up a dialog, so tests let time pass before they look at it or tap
 * it.
 */
using Engine.Scene;
using Engine.UI;
using Game.Play;
using Game.Tests.Support;

namespace Game.Tests.Play;

/// <summary>The word panel on the first case's third question.</summary>
public class WordEntryTests
{
    private const string Tiles = "PlayLayer/Mojiire/SelectWord/";

    /// <summary>
    /// Writes all ten of W1 to W10, so tiles past the offered words become empty instead of keeping
    /// the content's own words. Words("ab", "", "a", "b") leaves W1 empty, sets W2 to a and W3 to
    /// b, and empties W4 to W10.
    /// </summary>
    private static string Words(string correct, params string[] offered) => PlayDriver.Content(doc =>
    {
        var s = PlayDriver.Section(doc, 0, 2);
        s["Correct"] = correct;
        for (int i = 0; i < 10; i++) s["W" + (i + 1)] = i < offered.Length ? offered[i] : "";
    });

    /// <summary>Starts at the word question and closes its question dialog.</summary>
    private static GameHarness AtWordQuestion(string? content = null)
    {
        var g = PlayDriver.NewGame(content);
        g.StartToTitle();
        // The start button continues from this point, so it must be set before the tap; index 2 is
        // the third question.
        g.Game.LastCompletedSection = 2;
        g.Tap("TopLayer/btn_start");
        Assert.True(g.Until(() => PlayDriver.DialogShown(g, "QuestionDialog"), 6));
        g.Seconds(0.6);
        PlayDriver.CloseQuestion(g);
        return g;
    }

    private static WordController Tile(GameHarness g, int i) => PlayDriver.Play(g).GetMojiSelectList()[i].GetComponent<WordController>()!;

    private static WordController Slot(GameHarness g, int j) => PlayDriver.Play(g).GetMojiAnswerList()[j].GetComponent<WordController>()!;

    /// <summary>
    /// Hidden slots are left out, so the bars tell how many slots the answer has: three slots read
    /// "||" when empty and "し|つ|" with two filled.
    /// </summary>
    private static string SlotWords(GameHarness g) =>
        string.Join("|", PlayDriver.Play(g).GetMojiAnswerList().Where(n => n.ActiveSelf).Select(n => n.GetComponent<WordController>()!.GetWord()));

    private static void TapTile(GameHarness g, int i) => g.Tap(Tiles + "Word_" + (i + 1));

    [Fact]
    public void The_panel_replaces_the_picture_with_one_slot_per_character_and_the_offered_tiles()
    {
        using var g = AtWordQuestion();
        var play = PlayDriver.Play(g);

        Assert.False(play.StageImageNode!.ActiveSelf);
        Assert.True(play.MojiPanel!.ActiveSelf);
        Assert.Equal("illust/question_image/case01_q3", g.Node("PlayLayer/Mojiire/summary").GetComponent<Image>()!.Sprite!.Name);

        var slots = play.GetMojiAnswerList();
        // The slots are spaced 90 apart and centred on 0, so a three-character answer gives -90, 0
        // and 90.
        Assert.Equal(new[] { -90f, 0f, 90f }, slots.Take(3).Select(n => n.Rect.LocalPosition.X));
        Assert.All(slots.Take(3), n => Assert.True(n.ActiveSelf));
        Assert.All(slots.Skip(3), n => Assert.False(n.ActiveSelf));

        var shown = play.GetMojiSelectList().Select(n => n.Find("Text")!.GetComponent<Text>()!.Value);
        // し is offered twice, at indexes 1 and 7, so a tile can be told apart only by its index or
        // id, not by its character.
        Assert.Equal(new[] { "に", "し", "ひ", "つ", "わ", "ょ", "じ", "し", "か", "う" }, shown);
        // Ids start at 1 because a slot's _selectId of 0 means that it holds no tile.
        Assert.Equal(Enumerable.Range(1, 10), play.GetMojiSelectList().Select(n => n.GetComponent<WordController>()!.GetId()));
    }

    [Fact]
    public void Tiles_fill_the_slots_from_the_left_and_the_last_one_asks_for_confirmation()
    {
        using var g = AtWordQuestion();
        TapTile(g, 1);
        TapTile(g, 3);
        Assert.Equal("し|つ|", SlotWords(g));
        Assert.True(Tile(g, 1)._isOff);
        Assert.Equal(WordController.PlacedPicture, PlayDriver.Play(g).GetMojiSelectList()[1].GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(WordController.PlacedColor, PlayDriver.Play(g).GetMojiSelectList()[1].GetComponent<Image>()!.Color);
        // This is the same wait as after the third tap below, so the absent dialog is not just one
        // that has yet to arrive.
        g.Seconds(0.6);
        Assert.False(PlayDriver.DialogShown(g, "MojiSelectionDialog"));

        TapTile(g, 6);
        g.Seconds(0.6);
        Assert.True(PlayDriver.DialogShown(g, "MojiSelectionDialog"));
        Assert.Equal("しつじ", g.Node("MojiSelectionDialog/summary/Word").GetComponent<Text>()!.Value);
    }

    [Fact]
    public void A_placed_tile_and_an_empty_slot_ignore_taps()
    {
        using var g = AtWordQuestion();
        TapTile(g, 1);
        // If a used tile still answered, this second tap would put another し into the second slot.
        TapTile(g, 1);
        Assert.Equal("し||", SlotWords(g));

        g.Tap("PlayLayer/Mojiire/AnswerWord/Word_3");
        Assert.Equal("し||", SlotWords(g));
        Assert.True(Tile(g, 1)._isOff);
    }

    [Fact]
    public void A_slot_tapped_in_the_middle_gives_its_tile_back_and_takes_the_next_tile()
    {
        using var g = AtWordQuestion();
        TapTile(g, 0);
        TapTile(g, 1);
        Assert.Equal("に|し|", SlotWords(g));

        g.Tap("PlayLayer/Mojiire/AnswerWord/Word_1");
        Assert.Equal("|し|", SlotWords(g));
        Assert.False(Tile(g, 0)._isOff);
        Assert.Equal(WordController.OfferedPicture, PlayDriver.Play(g).GetMojiSelectList()[0].GetComponent<Image>()!.Sprite!.Name);
        Assert.Equal(0, Slot(g, 0)._selectId);

        // Index 8 is the tile with id 9. It goes to the leftmost empty slot, which is now the
        // first, although the second is already filled.
        TapTile(g, 8);
        Assert.Equal("か|し|", SlotWords(g));
        Assert.Equal(9, Slot(g, 0)._selectId);
    }

    [Fact]
    public void Closing_the_confirmation_gives_back_only_the_last_character()
    {
        using var g = AtWordQuestion();
        TapTile(g, 1);
        TapTile(g, 3);
        // This is the second し, so the full word is しつし. Closing must free tile 7 and keep tile 1,
        // which a lookup by character could confuse.
        TapTile(g, 7);
        g.Seconds(0.6);
        g.Tap("MojiSelectionDialog/summary/btn_close");
        g.Seconds(0.6);

        Assert.Equal("し|つ|", SlotWords(g));
        Assert.True(Tile(g, 1)._isOff);
        Assert.True(Tile(g, 3)._isOff);
        Assert.False(Tile(g, 7)._isOff);
        Assert.True(g.Game.isPlaying);
        Assert.False(PlayDriver.DialogShown(g, "MojiSelectionDialog"));

        // The panel takes taps again once the dimmer is gone.
        TapTile(g, 6);
        Assert.Equal("し|つ|じ", SlotWords(g));
    }

    [Fact]
    public void A_tile_with_nothing_offered_is_used_up_but_leaves_its_slot_for_the_next_tile()
    {
        // The two-character answer gives two slots, so an empty row reads "|". Tile 0 is the one
        // with the empty word.
        using var g = AtWordQuestion(Words("ab", "", "a", "b"));
        TapTile(g, 0);
        Assert.True(Tile(g, 0)._isOff);
        Assert.Equal("|", SlotWords(g));

        TapTile(g, 1);
        Assert.Equal("a|", SlotWords(g));
    }

    // The answer word is matched character for character: full-width letters are not their half-width forms.
    [Theory]
    [InlineData(2, 3, "ClearLayer")]
    [InlineData(0, 1, "MissLayer")]
    [InlineData(3, 2, "MissLayer")]
    public void OK_judges_the_word_exactly_and_goes_to_the_result_at_once(int first, int second, string result)
    {
        // Tiles 0 and 1 are half-width, 2 and 3 full-width. Taps 2 and 3 spell the answer, 0 and 1
        // spell its half-width look-alike, and 3 and 2 use the right letters in the wrong order.
        using var g = AtWordQuestion(Words("ＡＢ", "A", "B", "Ａ", "Ｂ"));
        TapTile(g, first);
        TapTile(g, second);
        g.Seconds(0.6);
        g.Tap("MojiSelectionDialog/summary/btn_ok");
        // The tap alone does not swap the screen; the result layer is current only after the next
        // 0.35 s.
        Assert.Equal("PlayLayer", PlayDriver.Layer(g));

        g.Seconds(0.35);
        Assert.Equal(result, PlayDriver.Layer(g));
    }

    [Fact]
    public void A_retry_of_the_word_question_starts_with_every_tile_offered_again()
    {
        using var g = AtWordQuestion();
        TapTile(g, 1);
        TapTile(g, 3);

        // Slots 0 and 1 hold ids 2 and 4 at this point, so the checks below prove a real reset.
        // The flag is set before SetLayer so that it is in place when the play screen is entered.
        g.Game.IsRetry = true;
        Game.UI.LayerManager.Instance!.SetLayer("PlayLayer");
        g.Frame();

        Assert.Equal("||", SlotWords(g));
        Assert.All(Enumerable.Range(0, 10), i => Assert.False(Tile(g, i)._isOff));
        Assert.All(Enumerable.Range(0, 3), j => Assert.Equal(0, Slot(g, j)._selectId));
    }
}
