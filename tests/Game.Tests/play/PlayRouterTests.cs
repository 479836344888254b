/*
 * Checks which play screen a question is sent to. PlayRouter.LayerFor takes a stage and a question
 * index and chooses by the item records in the content; with no usable record, or an index outside
 * the content, the answer is the tap screen, PlayLayer.
 */
using System.Text.Json.Nodes;
using Game.Play;

namespace Game.Tests.Play;

public class PlayRouterTests
{
    [Fact]
    public void Each_question_goes_to_the_screen_its_item_record_asks_for()
    {
        var content = KindsContent.Document(doc =>
        {
            var items = doc["ItemData"]!.AsArray();
            // A record for a case that does not exist, one with a single picture, one past the case's questions.
            items.Add(null);
            items.Add(new JsonObject { ["StageId"] = 1 });
            items.Add(new JsonObject { ["StageId"] = 99, ["Section"] = new JsonArray { KindsContent.Item("case01_after.png", 1, "item_key.png", "item_vial.png") } });
            // StageId counts from 1 and the router's stage from 0, so this record serves (2, 0) to
            // (2, 3). One picture is too few and gives PlayLayer, three give ItemPlayLayer, the
            // empty entry gives PlayLayer, and the last has enough pictures but no question to go
            // with it.
            items.Add(new JsonObject
            {
                ["StageId"] = 3,
                ["Section"] = new JsonArray
                {
                    KindsContent.Item("case03_after.png", 1, "item_key.png"),
                    KindsContent.Item("case03_after.png", 1, "item_key.png", "item_vial.png", "item_glove.png"),
                    new JsonObject(),
                    KindsContent.Item("case03_after.png", 1, "item_key.png", "item_vial.png"),
                },
            });
        });
        using var g = PlayDriver.NewGame(content);
        g.StartToTitle();

        (int Stage, int Section, string Layer)[] expected =
        {
            (0, 0, "PlayLayer"), (0, 2, "PlayLayer"),
            (1, 0, "ItemPlayLayer"), (1, 1, "PlayLayer"), (1, 2, "ShindanLayer"),
            (2, 0, "PlayLayer"), (2, 1, "ItemPlayLayer"), (2, 2, "PlayLayer"), (2, 3, "PlayLayer"),
            (3, 0, "PlayLayer"), (3, 1, "ItemPlayLayer"),
            (7, 0, "PlayLayer"), (8, 0, "PlayLayer"), (-1, 0, "PlayLayer"),
        };
        Assert.Equal(expected.Select(e => e.Layer), expected.Select(e => PlayRouter.LayerFor(e.Stage, e.Section)));

        // Current takes no arguments and goes by the game's selection, here the pair that gave
        // ShindanLayer above.
        g.Game.SelectStageNumber = 1;
        g.Game.CurrentSection = 2;
        Assert.IsType<ShindanLayer>(PlayRouter.Current);
        Assert.Equal(3, PlayRouter.ItemSectionAt(1, 2)!.CorrectNumber);
    }

    [Fact]
    public void A_document_without_item_records_is_played_by_tapping_throughout()
    {
        using var g = PlayDriver.NewGame();
        g.StartToTitle();
        Assert.All(Enumerable.Range(0, 4), q => Assert.Equal("PlayLayer", PlayRouter.LayerFor(1, q)));
        Assert.Null(PlayRouter.ItemSectionAt(1, 0));
    }
}
