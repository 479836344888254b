using System.Text.Json.Nodes;

namespace Game.Tests.Play;

/// <summary>
/// The shipped cases with the kinds of play put elsewhere: case 1 opens with comparison; case 2 (a comparison
/// case) mixes an item question (right item B), a tap question and a diagnosis question (right choice C); case 4
/// ends on an item question (right item A). The shipped item questions are left out.
/// </summary>
internal static class KindsContent
{
    public const int ComparisonCase = 0;
    public const int MixedCase = 1;

    public static string Document(Action<JsonNode>? edit = null) => PlayDriver.Content(doc =>
    {
        doc["Data"]![ComparisonCase]!["Comparison"] = true;
        doc["ItemData"] = new JsonArray
        {
            new JsonObject
            {
                ["StageId"] = 2,
                ["Section"] = new JsonArray
                {
                    Item("case02_after.png", 2, "item_key.png", "item_letter.png"),
                    new JsonObject(),
                    Item("case02_before.png", 3, "item_key.png", "item_letter.png", "item_glove.png", "item_vial.png"),
                },
            },
            new JsonObject
            {
                ["StageId"] = 4,
                ["Section"] = new JsonArray { new JsonObject(), Item("case04_after.png", 1, "item_vial.png", "item_glove.png") },
            },
        };
        edit?.Invoke(doc);
    });

    public static JsonObject Item(string illust, int correct, params string[] pictures)
    {
        var item = new JsonObject { ["Illust"] = illust, ["SectionID"] = 1, ["CorrectNumber"] = correct };
        string[] keys = { "ItemImage1st", "ItemImage2nd", "ItemImage3rd", "ItemImage4th" };
        for (int i = 0; i < pictures.Length; i++) item[keys[i]] = pictures[i];
        return item;
    }
}
