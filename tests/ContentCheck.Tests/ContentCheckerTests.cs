using System.Text.Json.Nodes;
using ContentCheck;

namespace ContentCheck.Tests;

public class ContentCheckerTests
{
    private static readonly PictureCatalog Pictures = new(Repo.Layout.Assets);

    private static string Shipped() => File.ReadAllText(Repo.Layout.ContentDocument);

    private static IReadOnlyList<ContentProblem> CheckEdited(Action<JsonObject> edit)
    {
        var document = JsonNode.Parse(Shipped())!.AsObject();
        edit(document);
        return new ContentChecker(Pictures).Check(document.ToJsonString());
    }

    private static JsonObject Case(JsonObject doc, int i) => doc["Data"]![i]!.AsObject();
    private static JsonObject Section(JsonObject doc, int i, int j) => Case(doc, i)["Section"]![j]!.AsObject();

    [Fact]
    public void ShippedDocumentPasses()
    {
        Assert.Empty(new ContentChecker(Pictures).Check(Shipped()));
    }

    public static TheoryData<string, string, Action<JsonObject>> Broken => new()
    {
        { "stage id off by one", "Data[0].StageId", d => Case(d, 0)["StageId"] = 2 },
        { "stage id missing", "Data[0].StageId", d => Case(d, 0).Remove("StageId") },
        { "five questions", "Data[0].Section", d =>
            {
                var sections = Case(d, 0)["Section"]!.AsArray();
                while (sections.Count < 5)
                {
                    var copy = sections[0]!.DeepClone().AsObject();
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
                var s = Section(d, 0, 2);
                s["Correct"] = "じじ";
            } },
        { "word longer than the slots", "Data[0].Section[2].Correct", d =>
            {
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
        { "alternative case array checked too", "Data_a[0].StageId", d =>
            {
                var alt = d["Data"]!.DeepClone().AsArray();
                alt[0]!["StageId"] = 7;
                d["Data_a"] = alt;
            } },
    };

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
            var s = Section(d, 0, 0);
            s["AnswerX"] = 700;
            s["AnswerW"] = 101;
        });
        Assert.Empty(atEdge);
        var past = CheckEdited(d =>
        {
            var s = Section(d, 0, 0);
            s["AnswerX"] = 701;
            s["AnswerW"] = 101;
        });
        Assert.Contains(past, p => p.Path == "Data[0].Section[0].AnswerX");
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("{}")]
    public void UnusableDocumentIsReportedNotThrown(string json)
    {
        Assert.NotEmpty(new ContentChecker(Pictures).Check(json));
    }
}
