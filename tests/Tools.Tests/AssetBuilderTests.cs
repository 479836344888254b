/*
 * Tests the asset builder from SVG source to finished output. Small inline scenes go through
 * CaseScene.Parse and then CaseBuilder.Validate, whose list of problems is searched for a telling
 * phrase, so a test doesn't depend on the full wording. One test rebuilds the real cases in memory
 * and compares them with the committed content document, which makes it fail when sources change
 * without a rebuild. The last tests check the generated sounds and the WAV bytes.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Xml.Linq;
using AssetBuilder;

namespace Tools.Tests;

public class AssetBuilderTests
{
    /// <summary>
    /// A new rasterizer on each call, so the two renders that are compared for equal bytes share no
    /// instance.
    /// </summary>
    private static SvgRasterizer Rasterizer() =>
        new(Repo.Layout.Font, SvgRasterizer.LoadSharedDefs(Repo.Layout.SharedDefs));

    /// <summary>
    /// Holds one element for each rule: a shape in the before variant only, one in the after
    /// variant only, and two answer markers. The markers stand in reverse order, so the regions'
    /// expected order 1, 2 isn't that of the markup.
    /// </summary>
    private const string Scene = """
        <svg xmlns="http://www.w3.org/2000/svg" width="200" height="100">
          <rect width="200" height="100" fill="#e9dcc2"/>
          <circle class="before" cx="30" cy="30" r="10" fill="#3b2e2a"/>
          <g class="ol after"><rect x="120" y="20" width="40" height="40" fill="#a8232e"/></g>
          <text x="10" y="90" font-size="20">時計</text>
          <rect id="answer-q2" x="100" y="10" width="70" height="62" fill="none"/>
          <rect id="answer-q1" x="10" y="10" width="60" height="60" fill="none"/>
        </svg>
        """;

    [Fact]
    public void RenderingTwiceGivesTheSameBytes()
    {
        var scene = CaseScene.Parse(XDocument.Parse(Scene), "probe");
        var first = Rasterizer().RenderPng(scene.After(), 200, 100);
        var second = Rasterizer().RenderPng(scene.After(), 200, 100);
        Assert.Equal(first, second);
    }

    [Fact]
    public void SceneGivesRegionsAndBothVariantsWithoutTheMarkers()
    {
        var scene = CaseScene.Parse(XDocument.Parse(Scene), "probe");
        Assert.Equal([1, 2], scene.Regions.Keys);
        Assert.Equal(new AnswerRegion(100, 10, 70, 62), scene.Regions[2]);
        // The centre is 100 + 70 / 2 = 135.
        Assert.Equal(135, scene.Regions[2].CenterX);

        static IEnumerable<string> Classes(XDocument d) =>
            d.Descendants().Select(e => e.Attribute("class")?.Value ?? "").Where(c => c.Length > 0);
        static bool HasMarker(XDocument d) => d.Descendants().Any(e => e.Attribute("id") != null);

        Assert.DoesNotContain(Classes(scene.Before()), c => c.Contains("after"));
        Assert.DoesNotContain(Classes(scene.After()), c => c.Contains("before"));
        // The after shape keeps its whole class value, here "ol after", so shared styles still
        // apply to it.
        Assert.Contains("ol after", Classes(scene.After()));
        Assert.False(HasMarker(scene.Before()));
        Assert.False(HasMarker(scene.After()));
    }

    /// <summary>
    /// In order: 50 is under the least width; x = 0 touches the left edge; 140 + 60 = 200 touches
    /// the right edge; q1 ends at x = 70 while q2 starts at 60; and with no marker the first
    /// question has no region.
    /// </summary>
    [Theory]
    [InlineData("<rect id=\"answer-q1\" x=\"10\" y=\"10\" width=\"50\" height=\"80\"/>", "at least 60x60")]
    [InlineData("<rect id=\"answer-q1\" x=\"0\" y=\"10\" width=\"60\" height=\"60\"/>", "edge")]
    [InlineData("<rect id=\"answer-q1\" x=\"140\" y=\"30\" width=\"60\" height=\"60\"/>", "edge")]
    [InlineData("<rect id=\"answer-q1\" x=\"10\" y=\"10\" width=\"60\" height=\"60\"/><rect id=\"answer-q2\" x=\"60\" y=\"20\" width=\"60\" height=\"60\"/>", "overlaps")]
    [InlineData("", "no answer-q1")]
    public void UnfairRegionsAreRefused(string markers, string expected)
    {
        var svg = $"<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"200\" height=\"100\">{markers}</svg>";
        var scene = CaseScene.Parse(XDocument.Parse(svg), "probe");
        var text = new CaseText { StageName = "x", Questions = [new QuestionText(), new QuestionText()] };
        // The text must have as many questions as the scene has answers, or that mismatch would be
        // reported as well. The case without markers keeps one question, which then lacks its
        // region.
        if (!markers.Contains("answer-q2"))
            text.Questions.RemoveAt(1);
        Assert.Contains(CaseBuilder.Validate(scene, text), p => p.Contains(expected));
    }

    /// <summary>
    /// Two or four items are allowed and CorrectNumber counts from 1. With two items 3 is too high,
    /// and with four items 0 is too low.
    /// </summary>
    [Theory]
    [InlineData(new[] { "a.png" }, 1, "offers 1 items")]
    [InlineData(new[] { "a.png", "b.png", "c.png" }, 1, "offers 3 items")]
    [InlineData(new[] { "a.png", "b.png" }, 3, "CorrectNumber 3")]
    [InlineData(new[] { "a.png", "b.png", "c.png", "d.png" }, 0, "CorrectNumber 0")]
    [InlineData(new string[0], 2, "no items")]
    public void ItemQuestionsNeedTwoOrFourChoicesAndARightOne(string[] items, int correct, string expected)
    {
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect id="answer-q1" x="10" y="10" width="60" height="60"/></svg>""";
        var scene = CaseScene.Parse(XDocument.Parse(svg), "probe");
        var text = new CaseText { StageName = "x", Questions = [new QuestionText { Items = [.. items], CorrectNumber = correct }] };
        Assert.Contains(CaseBuilder.Validate(scene, text), p => p.Contains(expected));
    }

    /// <summary>
    /// The scene is 2:1, so 100 by 50 fits and 100 by 60 doesn't. A crop that starts at x = 20 cuts
    /// off the answer, which starts at x = 10. Three numbers can't describe a rectangle.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 100, 50 }, "")]
    [InlineData(new[] { 0, 0, 100, 60 }, "keep the scene's 200:100")]
    [InlineData(new[] { 20, 0, 100, 50 }, "does not hold its answer-q1")]
    [InlineData(new[] { 0, 0, 100 }, "needs x, y, width and height")]
    public void CloseUpOfAnItemQuestionKeepsTheSceneShapeAndItsAnswer(int[] crop, string expected)
    {
        // The region is only 30 high so that it ends at y = 40, inside a crop 50 high; one of the
        // usual 60 would end at 70.
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect id="answer-q1" x="10" y="10" width="60" height="30"/></svg>""";
        var scene = CaseScene.Parse(XDocument.Parse(svg), "probe");
        var text = new CaseText { StageName = "x", Questions = [new QuestionText { Items = ["a.png", "b.png"], CorrectNumber = 1, ItemIllustCrop = crop }] };
        // That low region breaks the 60x60 rule, so its problem is filtered out and only those
        // about the crop remain.
        var problems = CaseBuilder.Validate(scene, text).Where(p => !p.Contains("60x60")).ToList();
        if (expected.Length == 0)
            Assert.Empty(problems);
        else
            Assert.Contains(problems, p => p.Contains(expected));
    }

    [Fact]
    public void AnswerRegionFollowsTheCloseUp()
    {
        // A close-up of the left half at double size: the region moves and grows with it.
        var region = CaseBuilder.InCloseUp(new AnswerRegion(30, 20, 40, 24), [10, 0, 100, 50], 200);
        // The scale is 200 / 100 = 2. The corner is taken relative to the crop first: (30 - 10) *
        // 2 = 40 and (20 - 0) * 2 = 40, and the size doubles to 80 by 48.
        Assert.Equal(new AnswerRegion(40, 40, 80, 48), region);
    }

    [Fact]
    public void CaseTextsKeepOneKindOfQuestionMark()
    {
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><rect id="answer-q1" x="10" y="10" width="60" height="60"/></svg>""";
        var scene = CaseScene.Parse(XDocument.Parse(svg), "probe");
        var text = new CaseText { StageName = "x", Questions = [new QuestionText { Question = "誰?" }] };
        // The half-width question mark is the one refused; with the full-width one the same text
        // has no problems at all.
        Assert.Contains(CaseBuilder.Validate(scene, text), p => p.Contains("question 1 Question"));
        text.Questions[0].Question = "誰？";
        Assert.Empty(CaseBuilder.Validate(scene, text));
    }

    [Fact]
    public void TransformedMarkerIsRefused()
    {
        var svg = """<svg xmlns="http://www.w3.org/2000/svg" width="200" height="100"><g transform="scale(2)"><rect id="answer-q1" x="1" y="1" width="60" height="60"/></g></svg>""";
        // Under scale(2) the marker's own x = 1 would be drawn at 2, so its attributes no longer
        // give illustration pixels. The parser throws here, where other marker faults are left to
        // Validate.
        Assert.Throws<InvalidDataException>(() => CaseScene.Parse(XDocument.Parse(svg), "probe"));
    }

    [Fact]
    public void CommittedContentMatchesTheSources()
    {
        // The rectangles live in the SVGs only; the committed document must be what they give today.
        var rasterizer = Rasterizer();
        var builder = new CaseBuilder(rasterizer);
        // Takes the pictures that Build produces; only the JSON records are compared, and nothing
        // goes to disk.
        var sink = new Dictionary<string, byte[]>();
        // The same pattern and ordinal sort as in AssetBuild, because a case's position gives its
        // number. Another order would compare a case with the wrong record.
        var sources = Directory.GetFiles(Repo.Layout.Cases, "case*.svg").OrderBy(p => p, StringComparer.Ordinal).ToList();
        var document = JsonNode.Parse(File.ReadAllText(Repo.Layout.ContentDocument))!;
        var committed = document["Data"]!.AsArray();
        var items = new JsonArray();
        Assert.Equal(sources.Count, committed.Count);
        for (int i = 0; i < sources.Count; i++)
        {
            var text = JsonSerializer.Deserialize<CaseText>(File.ReadAllText(Path.ChangeExtension(sources[i], ".json")),
                ContentDocument.ReadOptions)!;
            var scene = CaseScene.Load(sources[i]);
            var built = builder.Build(scene, text, i + 1, sink);
            Assert.True(JsonNode.DeepEquals(built, committed[i]), $"{Path.GetFileName(sources[i])} differs from content.json: rebuild the assets");
            if (CaseBuilder.ItemRecord(scene, text, i + 1) is { } record)
                items.Add(record);
        }
        // A document without ItemData counts as one with an empty list, which is right when no
        // case yields an item record.
        Assert.True(JsonNode.DeepEquals(items, document["ItemData"] ?? new JsonArray()), "ItemData differs from the sources: rebuild the assets");
    }

    [Fact]
    public void SoundsAreShortSoftAndTheMusicLoopsCleanly()
    {
        var sounds = SoundBank.All().ToDictionary(s => s.Id);
        (string Id, double Min, double Max)[] lengths =
        [
            ("btn_click", 0.03, 0.06), ("play_tap", 0.03, 0.1), ("cancel", 0.1, 0.4), ("scene_switch", 0.3, 1.0),
            ("stage_clear", 1.5, 2.5), ("stage_failure", 0.7, 1.3), ("bgk_music", 60, 120),
        ];
        foreach (var (id, min, max) in lengths)
        {
            var (_, samples, rate) = sounds[id];
            double seconds = (double)samples.Length / rate;
            Assert.InRange(seconds, min, max);
            // The peak must be loud enough to hear and leave headroom below full scale, 1.0.
            Assert.InRange(samples.Max(s => Math.Abs(s)), 0.2f, 0.7f);
        }

        // The last sample is followed by the first when the piece loops, so a large step between
        // them would be heard as a click.
        var music = sounds["bgk_music"].Samples;
        // Across the loop point the wave moves no more than it does between neighbouring samples inside the piece.
        float seam = Math.Abs(music[0] - music[^1]);
        float largestStep = 0;
        for (int i = 1; i < music.Length; i++)
            largestStep = Math.Max(largestStep, Math.Abs(music[i] - music[i - 1]));
        Assert.True(seam <= largestStep, $"seam step {seam} exceeds the largest inner step {largestStep}");
    }

    [Fact]
    public void WavHeaderDescribesSixteenBitMonoPcm()
    {
        // Three samples cover silence and both extremes. The header takes 44 bytes, so the samples
        // lie at offsets 44, 46 and 48.
        var bytes = WavWriter.Encode([0f, 1f, -1f], 22050);
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        // Format 1 is plain PCM; the next fields are the channel count, the sample rate and, at
        // 34, the bits per sample.
        Assert.Equal(1, BitConverter.ToInt16(bytes, 20));
        Assert.Equal(1, BitConverter.ToInt16(bytes, 22));
        Assert.Equal(22050, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(16, BitConverter.ToInt16(bytes, 34));
        // The data size in bytes: three samples of two bytes.
        Assert.Equal(6, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(short.MaxValue, BitConverter.ToInt16(bytes, 46));
        // Full scale is symmetric: -1 becomes -32767, not the lowest short, -32768.
        Assert.Equal(-short.MaxValue, BitConverter.ToInt16(bytes, 48));
    }
}
