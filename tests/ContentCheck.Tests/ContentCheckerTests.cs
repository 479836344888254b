/*
 * Tries ContentChecker on the shipped content document, first as it stands and then with single
 * faults put in. CheckEdited changes a parsed copy of the document; faults that a tree cannot
 * hold, such as a trailing comma, are spliced into the text instead. A fault counts as found when
 * some problem carries the expected path, so extra problems elsewhere do not fail a test. The
 * edits lean on the shipped data, such as the order of cases and the letters on tiles, so a
 * content change can break tests here.
 */
using System.Text.Json.Nodes;
using ContentCheck;

namespace ContentCheck.Tests;

public class ContentCheckerTests
{
    /// <summary>
    /// Shared by the tests that use the shipped pictures; the test for unusable pictures builds its
    /// own catalog over a temporary folder.
    /// </summary>
    private static readonly PictureCatalog Pictures = new(Repo.Layout.Assets);

    private static string Shipped() => File.ReadAllText(Repo.Layout.ContentDocument);

    /// <summary>
    /// Parses the file anew on each call, so an edit made for one test cannot leak into another.
    /// </summary>
    private static IReadOnlyList<ContentProblem> CheckEdited(Action<JsonObject> edit)
    {
        var document = JsonNode.Parse(Shipped())!.AsObject();
        edit(document);
        return new ContentChecker(Pictures).Check(document.ToJsonString());
    }

    /// <summary>
    /// Indexes count from 0, as in the reported paths, while StageId and SectionID count from 1:
    /// Section(d, 0, 2) is "Data[0].Section[2]", the third question of the first case. An index or
    /// key that is not there throws, so a changed document shows up as an error in the edit.
    /// </summary>
    private static JsonObject Case(JsonObject doc, int i) => doc["Data"]![i]!.AsObject();
    private static JsonObject Section(JsonObject doc, int i, int j) => Case(doc, i)["Section"]![j]!.AsObject();

    // The shipped item records: [0] is case 9 (item choices at questions 2 and 3), [1] case 10 (a diagnosis at question 3).
    private static JsonObject ItemSection(JsonObject doc, int record, int j) => doc["ItemData"]![record]!["Section"]![j]!.AsObject();

    /// <summary>
    /// The baseline for the edited documents. If this fails, look here first: the tests that expect
    /// no problems after a harmless edit will fail for the same reason.
    /// </summary>
    [Fact]
    public void ShippedDocumentPasses()
    {
        Assert.Empty(new ContentChecker(Pictures).Check(Shipped()));
    }

    /// <summary>
    /// A row holds a name for the failure message, the exact path that must be reported, and the
    /// edit that causes the fault.
    /// </summary>
    public static TheoryData<string, string, Action<JsonObject>> Broken => new()
    {
        { "stage id off by one", "Data[0].StageId", d => Case(d, 0)["StageId"] = 2 },
        { "stage id missing", "Data[0].StageId", d => Case(d, 0).Remove("StageId") },
        { "five questions", "Data[0].Section", d =>
            {
                // Grows the list to one question too many. The problem belongs to the list as a
                // whole, so the path has no index after Section.
                var sections = Case(d, 0)["Section"]!.AsArray();
                while (sections.Count < 5)
                {
                    // A JSON node can have one parent, so the question has to be cloned before it
                    // can be added again.
                    var copy = sections[0]!.DeepClone().AsObject();
                    // Renumbered to follow on, so that the number of questions is the fault and
                    // not a repeated SectionID.
                    copy["SectionID"] = sections.Count + 1;
                    sections.Add(copy);
                }
            } },
        { "no questions", "Data[0].Section", d => Case(d, 0)["Section"] = new JsonArray() },
        { "zero width", "Data[0].Section[1].AnswerW", d => Section(d, 0, 1)["AnswerW"] = 0 },
        { "zero height", "Data[0].Section[0].AnswerH", d => Section(d, 0, 0)["AnswerH"] = 0 },
        { "past the right edge", "Data[0].Section[0].AnswerX", d => Section(d, 0, 0)["AnswerX"] = 740 },
        { "above the top", "Data[0].Section[0].AnswerY", d => Section(d, 0, 0)["AnswerY"] = 10 },
        { "coordinate as text", "Data[0].Section[0].AnswerX", d => Section(d, 0, 0)["AnswerX"] = "375" },
        { "illustration not packaged", "Data[0].Illust2", d => Case(d, 0)["Illust2"] = "nowhere.png" },
        { "stage picture escapes its folder", "Data[0].Illust", d => Case(d, 0)["Illust"] = "../answer/case01_q1.png" },
        { "answer picture not packaged", "Data[0].Section[0].AnswerImage", d => Section(d, 0, 0)["AnswerImage"] = "missing.png" },
        { "question picture not packaged", "Data[0].Section[0].QuestionImage", d => Section(d, 0, 0)["QuestionImage"] = "missing" },
        { "word without its tiles", "Data[0].Section[2].Correct", d => Section(d, 0, 2)["Correct"] = "しつもん" },
        { "letter needed twice, offered once", "Data[0].Section[2].Correct", d =>
            {
                // The word needs じ two times and the tiles hold it once, so a check that merely
                // looks for each letter among the tiles would let it pass.
                var s = Section(d, 0, 2);
                s["Correct"] = "じじ";
            } },
        { "word longer than the slots", "Data[0].Section[2].Correct", d =>
            {
                // Six kana, so the word is too long whatever letters the tiles offer.
                var s = Section(d, 0, 2);
                s["Correct"] = "しつじにわし";
            } },
        { "word entry without a picture", "Data[0].Section[2].QuestionImage", d => Section(d, 0, 2)["QuestionImage"] = "" },
        { "empty question", "Data[0].Section[0].Question", d => Section(d, 0, 0)["Question"] = "" },
        { "missing hint", "Data[0].Section[1].Hint", d => Section(d, 0, 1).Remove("Hint") },
        { "blank explanation", "Data[0].Section[1].Answer", d => Section(d, 0, 1)["Answer"] = "  " },
        { "missing case title", "Data[0].StageName", d => Case(d, 0).Remove("StageName") },
        { "ratios over 100", "StatusAndroid.AdmobRatio1", d => d["StatusAndroid"]!["AdmobRatio1"] = 90 },
        { "no tuning record", "Status", d => d.Remove("Status") },
        { "null case", "Data[1]", d => d["Data"]!.AsArray().Insert(1, null) },
        { "null question", "Data[0].Section[0]", d => Case(d, 0)["Section"]!.AsArray().Insert(0, null) },
        { "alternative case array checked too", "Data_a[0].StageId", d =>
            {
                // Cloned because the array already belongs to Data. Stage id 7 in first place is
                // wrong, and the path must start with Data_a, which shows that the problem is
                // reported under the array it came from.
                var alt = d["Data"]!.DeepClone().AsArray();
                alt[0]!["StageId"] = 7;
                d["Data_a"] = alt;
            } },
        { "item record for no case", "ItemData[0].StageId", d => d["ItemData"]![0]!["StageId"] = 99 },
        { "two item records for one case", "ItemData[2].StageId", d => d["ItemData"]!.AsArray().Add(d["ItemData"]![0]!.DeepClone()) },
        { "item data not an array", "ItemData", d => d["ItemData"] = new JsonObject() },
        { "item choice past its two pictures", "ItemData[0].Section[1].CorrectNumber", d => ItemSection(d, 0, 1)["CorrectNumber"] = 3 },
        { "item choice counted from 1", "ItemData[0].Section[2].CorrectNumber", d => ItemSection(d, 0, 2)["CorrectNumber"] = 0 },
        { "diagnosis past its four pictures", "ItemData[1].Section[2].CorrectNumber", d => ItemSection(d, 1, 2)["CorrectNumber"] = 5 },
        { "three item pictures", "ItemData[0].Section[1].ItemImage1st", d => ItemSection(d, 0, 1)["ItemImage3rd"] = "item_key.png" },
        { "diagnosis missing a picture", "ItemData[1].Section[2].ItemImage1st", d => ItemSection(d, 1, 2).Remove("ItemImage4th") },
        { "item picture not packaged", "ItemData[0].Section[1].ItemImage2nd", d => ItemSection(d, 0, 1)["ItemImage2nd"] = "nowhere.png" },
        { "item picture escapes its folder", "ItemData[0].Section[1].ItemImage1st", d => ItemSection(d, 0, 1)["ItemImage1st"] = "../stage/case01_after.png" },
        { "item question without its picture", "ItemData[0].Section[1].Illust", d => ItemSection(d, 0, 1)["Illust"] = "" },
        { "item rectangle off its picture", "ItemData[0].Section[1].AnswerX", d => ItemSection(d, 0, 1)["AnswerX"] = 745 },
        { "item question the case lacks", "ItemData[0].Section[3]", d =>
            {
                // The record has three questions, so the copy lands at index 3. It gets SectionID
                // 4 to point at a question that the case does not have; an unchanged id would make
                // it a duplicate instead.
                var extra = ItemSection(d, 0, 1).DeepClone().AsObject();
                extra["SectionID"] = 4;
                d["ItemData"]![0]!["Section"]!.AsArray().Add(extra);
            } },
        { "comparison switch as text", "Data[1].Comparison", d => Case(d, 1)["Comparison"] = "yes" },
        { "case file as text", "Data[0].CaseFile", d => Case(d, 0)["CaseFile"] = "書斎" },
        { "case file entry as a number", "Data[0].CaseFile.Site", d => Case(d, 0)["CaseFile"] = new JsonObject { ["Site"] = 3 } },
        { "names as text", "Data[0].Names", d => Case(d, 0)["Names"] = "しつじ" },
        // Before the fix, 5-4 offered な and い beside おかみ, so 仲居 fitted the three slots as well.
        { "tiles spell another suspect", "Data[4].Section[3].Correct", d =>
            {
                // The path is Correct and not W1 or W6: each tile is fine by itself, and the fault
                // is that the set now spells a second name.
                var s = Section(d, 4, 3);
                s["W1"] = "な";
                s["W6"] = "い";
            } },
        { "katakana answer, hiragana name", "Data[2].Section[2].Correct", d => Case(d, 2)["Names"]!.AsArray().Add("ぼーと") },
    };

    /// <summary>
    /// Looks for the exact path and ignores the wording of the problem, so messages can be reworded
    /// freely but paths cannot. On failure the message lists what was reported instead.
    /// </summary>
    [Theory]
    [MemberData(nameof(Broken))]
    public void BrokenDocumentIsReportedAtTheOffendingField(string fault, string path, Action<JsonObject> edit)
    {
        var problems = CheckEdited(edit);
        Assert.True(problems.Any(p => p.Path == path),
            $"{fault}: expected a problem at {path}, got: {string.Join(" | ", problems)}");
    }

    [Fact]
    public void KeysMatchWithoutRegardToCaseAsTheGameReadsThem()
    {
        var problems = CheckEdited(d =>
        {
            var s = Section(d, 0, 0);
            var x = s["AnswerX"]!.GetValue<int>();
            // The old spelling has to go first. With both spellings present the document would
            // have a key given twice, which is a fault of its own.
            s.Remove("AnswerX");
            s["answerx"] = x;
        });
        Assert.Empty(problems);
    }

    [Fact]
    public void RectangleEdgeOnThePictureBorderIsInside()
    {
        // 750 wide: centre 700 with width 101 halves to 50, so the rectangle ends exactly at the border.
        var atEdge = CheckEdited(d =>
        {
            // The odd width shows that halving drops the fraction: 101 / 2 gives 50 and the edge
            // 700 + 50 = 750, while 50.5 would end at 750.5 and be refused.
            var s = Section(d, 0, 0);
            s["AnswerX"] = 700;
            s["AnswerW"] = 101;
        });
        Assert.Empty(atEdge);
        var past = CheckEdited(d =>
        {
            // One step further, 701 + 50 = 751 is past the width of 750. The problem is reported
            // at the centre, AnswerX, not at the width.
            var s = Section(d, 0, 0);
            s["AnswerX"] = 701;
            s["AnswerW"] = 101;
        });
        Assert.Contains(past, p => p.Path == "Data[0].Section[0].AnswerX");
    }

    /// <summary>
    /// Leaving these fields out is accepted, while giving them the wrong type is not: CaseFile as
    /// text is one of the broken rows above.
    /// </summary>
    [Fact]
    public void OptionalKindsMayBeLeftOut()
    {
        // A document written before comparison, item and case-file fields plays as it did.
        var problems = CheckEdited(d =>
        {
            d.Remove("ItemData");
            foreach (var item in d["Data"]!.AsArray())
            {
                // Removing a key that a case does not have does nothing, so cases without these
                // fields need no special treatment.
                foreach (var key in new[] { "Comparison", "CaseFile", "Names" })
                    item!.AsObject().Remove(key);
            }
        });
        Assert.Empty(problems);
    }

    [Fact]
    public void NamesLongerOrShorterThanTheSlotsAreNoSecondAnswer()
    {
        // しつじ has three slots: a two- or four-kana name the tiles hold cannot be entered in them.
        var problems = CheckEdited(d => Case(d, 0)["Names"] = new JsonArray("しつ", "しつじか"));
        Assert.Empty(problems);
    }

    /// <summary>
    /// A row holds the fault's name, the text to splice in and the expected path. The name also
    /// picks how the text is spliced in, and an unknown name falls through to the AnswerY branch,
    /// so rename a row together with its switch arm. For a key given twice, the path uses the
    /// second spelling.
    /// </summary>
    public static TheoryData<string, string, string> TakenDifferently => new()
    {
        { "trailing comma", "[1,]", "Unheard" },
        { "text where a number goes", "\"StageId\": \"1\"", "Data[0].StageId" },
        { "fraction cut", "\"AnswerX\": 10.5", "Data[0].Section[0].AnswerX" },
        { "key given twice", "\"AnswerY\": 1, \"answery\": 2", "Data[0].Section[0].answery" },
    };

    [Theory]
    [MemberData(nameof(TakenDifferently))]
    public void WhatTheGameRefusesOrReadsOtherThanWrittenIsReportedAtItsPath(string fault, string fragment, string path)
    {
        // The last two arms keep the JSON well formed by moving the old value to a spare key:
        // "AnswerX": n becomes "AnswerX": 10.5, "Ignored": n. The trailing comma goes under a new
        // key in front of Data, and must be reported there.
        var text = Shipped();
        // Written as text: a tree editor would never write most of these.
        text = fault switch
        {
            "trailing comma" => text.Replace("\"Data\":", "\"Unheard\": " + fragment + ",\"Data\":"),
            "text where a number goes" => ReplaceFirst(text, "\"StageId\": 1", fragment),
            "fraction cut" => ReplaceFirst(text, "\"AnswerX\":", fragment + ", \"Ignored\":"),
            _ => ReplaceFirst(text, "\"AnswerY\":", fragment + ", \"Ignored\":"),
        };
        var problems = new ContentChecker(Pictures).Check(text);
        Assert.True(problems.Any(p => p.Path == path), $"{fault}: expected a problem at {path}, got: {string.Join(" | ", problems)}");
    }

    /// <summary>
    /// Changes the first match alone, because the same keys come back in later cases and the
    /// expected paths point at the first.
    /// </summary>
    private static string ReplaceFirst(string text, string what, string with)
    {
        int at = text.IndexOf(what, StringComparison.Ordinal);
        // Without this check a reformatted content file would leave nothing to replace; here the
        // test stops and names the text it looked for.
        Assert.True(at >= 0, what);
        return text[..at] + with + text[(at + what.Length)..];
    }

    [Fact]
    public void WholeNumbersInAnyFormPassAsTheGameReadsThem()
    {
        // The comma in the search text marks the end of the number, so "StageId": 1 cannot match
        // the start of 10 or 12. Both new forms, 1.0 and 2e0, have whole values and must pass,
        // unlike 10.5 in the rows above.
        var text = ReplaceFirst(Shipped(), "\"StageId\": 1,", "\"StageId\": 1.0,");
        text = ReplaceFirst(text, "\"StageId\": 2,", "\"StageId\": 2e0,");
        Assert.Empty(new ContentChecker(Pictures).Check(text));
    }

    /// <summary>
    /// Builds three unusable pictures from one shipped PNG and some text, and expects a separate
    /// reason for each.
    /// </summary>
    [Fact]
    public void PicturesTheGameCannotShowAreRefusedWithTheirReason()
    {
        var root = Directory.CreateTempSubdirectory("pictures-").FullName;
        try
        {
            var folder = Path.Combine(root, "illust", "stage");
            Directory.CreateDirectory(folder);
            var good = File.ReadAllBytes(Path.Combine(Repo.Layout.Assets, "illust", "stage", "case01_after.png"));
            // The first half keeps the start of a real PNG, so the file is recognised as one and
            // fails for its missing end.
            File.WriteAllBytes(Path.Combine(folder, "cut.png"), good[..(good.Length / 2)]);
            File.WriteAllText(Path.Combine(folder, "text.png"), "not a picture");
            // A PNG starts with an 8-byte signature and a 25-byte header chunk, 33 bytes together,
            // and ends with a 12-byte end chunk. Joining the two gives a tiny file with no image
            // data.
            var huge = good[..33].Concat(good[^12..]).ToArray();
            // Width sits at offset 16 and height at 20, after the signature and the chunk's length
            // and type, both big-endian. 20000 by 20000 claims 400 million pixels in a 45-byte
            // file. The header's checksum is not recomputed, so the size must be the reason given
            // even so.
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(16), 20000);
            System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(huge.AsSpan(20), 20000);
            File.WriteAllBytes(Path.Combine(folder, "huge.png"), huge);
            File.WriteAllBytes(Path.Combine(folder, "good.png"), good);

            var catalog = new PictureCatalog(root);
            // The intact copy proves that the folder and prefix are right; otherwise the nulls
            // below could come from a wrong path.
            Assert.NotNull(catalog.Find("illust/stage/", "good.png"));
            foreach (var (name, reason) in new[] { ("cut", "cut short"), ("text", "not a PNG"), ("huge", "size limit") })
            {
                // Find answers null instead of throwing, and Problem then tells why. The reasons
                // are matched as fragments, so the rest of the message may change.
                Assert.Null(catalog.Find("illust/stage/", name + ".png"));
                Assert.Contains(reason, catalog.Problem("illust/stage/", name + ".png"));
            }
        }
        finally
        {
            // Runs after a failed assertion too. The folder still holds files, so the delete has
            // to be recursive.
            Directory.Delete(root, true);
        }
    }

    /// <summary>
    /// Covers text that is not JSON, a root that is not an object, and an object with nothing in
    /// it. An exception from Check fails the test just as an empty result does.
    /// </summary>
    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    public void UnusableDocumentIsReportedNotThrown(string json)
    {
        Assert.NotEmpty(new ContentChecker(Pictures).Check(json));
    }
}
