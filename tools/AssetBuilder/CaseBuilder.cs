/*
 * Turns a parsed scene and its written texts into rendered PNGs and JSON records. Validate
 * compares the two and returns its findings as messages; Build and ItemRecord look regions up by
 * question number and throw when one is missing, so run Validate first and go on only when its
 * list is empty. Build fills the caller's dictionary with pictures and returns the case record,
 * while ItemRecord renders nothing and only names pictures that Build writes for the same scene
 * and text. Both take file names from the same helpers, which keeps records and pictures in step.
 * The drawing helpers work on copies, so one after picture serves the whole case.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Xml.Linq;

namespace AssetBuilder;

/// <summary>
/// Builds one case: its before and after illustrations, an answer picture per question, the close-ups
/// that questions show, and the case record of the content document with rectangles read from the source.
/// </summary>
public sealed class CaseBuilder
{
    public const int QuestionImageWidth = 600;
    private const int LabelFontSize = 32;

    private readonly SvgRasterizer _rasterizer;

    public CaseBuilder(SvgRasterizer rasterizer)
    {
        _rasterizer = rasterizer;
    }

    /// <summary>
    /// The scene name is the stem of these file names, so two scenes of the same name would write
    /// to the same keys in the outputs.
    /// </summary>
    public static string BeforeName(string caseName) => caseName + "_before.png";
    public static string AfterName(string caseName) => caseName + "_after.png";
    public static string AnswerName(string caseName, int question) => $"{caseName}_q{question}.png";
    public static string CloseUpName(string caseName, int question) => $"{caseName}_q{question}_close.png";

    /// <summary>Checks that the texts and the source agree; returns the problems found, empty when none.</summary>
    public static List<string> Validate(CaseScene scene, CaseText text)
    {
        // Problems are collected rather than thrown, so one run reports as many as it can find.
        var problems = new List<string>();
        if (text.Questions.Count is < 1 or > 4)
            problems.Add($"{scene.Name}: {text.Questions.Count} questions; a case has 1 to 4");
        for (int q = 1; q <= text.Questions.Count; q++)
        {
            if (!scene.Regions.TryGetValue(q, out var region))
            {
                problems.Add($"{scene.Name}: no answer-q{q} marker in the source");
                // Without a region the size, edge and overlap checks have nothing to test; the
                // question's text and item checks are skipped with them until the marker exists.
                continue;
            }
            if (region.Width < 60 || region.Height < 60)
                problems.Add($"{scene.Name}: answer-q{q} is {region.Width}x{region.Height}; at least 60x60 is needed to tap it fairly");
            // The region must lie strictly inside: in a scene 1000 wide, a right edge of 999
            // passes and 1000 is reported.
            if (region.X <= 0 || region.Y <= 0 || region.Right >= scene.Width || region.Bottom >= scene.Height)
                problems.Add($"{scene.Name}: answer-q{q} touches the picture's edge");
            // Looking only at earlier questions reports an overlapping pair once, under the higher
            // number. An earlier question without a marker is passed over, having had its own
            // message.
            for (int other = 1; other < q; other++)
            {
                if (scene.Regions.TryGetValue(other, out var earlier) && region.Overlaps(earlier))
                    problems.Add($"{scene.Name}: answer-q{q} overlaps answer-q{other}");
            }
            var question = text.Questions[q - 1];
            // A non-empty Correct is what makes a question word entry. Ten words are needed
            // because Section writes the keys W1 to W10 and would fill a gap with an empty string.
            if (question.Correct.Length > 0 && question.Words.Count != 10)
                problems.Add($"{scene.Name}: question {q} is word entry and needs 10 words, has {question.Words.Count}");
            problems.AddRange(ValidateItems(scene.Name, q, question));
            problems.AddRange(ValidateCloseUp(scene, q, question, region));
        }
        // The loop above covers 1 to the question count, so markers numbered beyond it are caught
        // here: with three questions, answer-q4 is reported.
        foreach (var number in scene.Regions.Keys.Where(n => n > text.Questions.Count))
            problems.Add($"{scene.Name}: answer-q{number} has no question");
        foreach (var (where, value) in Texts(text).Where(t => t.Value.IndexOfAny(HalfWidthMarks) >= 0))
            problems.Add($"{scene.Name}: {where} has a half-width ? or !; the case texts use ？ and ！");
        return problems;
    }

    private static readonly char[] HalfWidthMarks = ['?', '!'];

    /// <summary>
    /// Pairs each text to check with a label that locates it in the message, counting questions
    /// from 1. Section names, words, item names and the Names list are not covered; a case without
    /// a CaseFile just yields fewer pairs.
    /// </summary>
    private static IEnumerable<(string Where, string Value)> Texts(CaseText text)
    {
        yield return ("StageName", text.StageName);
        if (text.CaseFile is { } file)
        {
            yield return ("CaseFile.Background", file.Background);
            yield return ("CaseFile.Site", file.Site);
            yield return ("CaseFile.Suspect", file.Suspect);
            yield return ("CaseFile.Special", file.Special);
        }
        for (int i = 0; i < text.Questions.Count; i++)
        {
            var q = text.Questions[i];
            foreach (var (field, value) in new[] { ("Question", q.Question), ("Hint", q.Hint), ("Answer", q.Answer), ("Label", q.Label) })
                yield return ($"question {i + 1} {field}", value);
        }
    }

    /// <summary>
    /// Checks the item list against CorrectNumber. With no items the number must stay at its
    /// default 0; with four items 1 to 4 pass, so a forgotten number shows up as 0, outside the
    /// range.
    /// </summary>
    private static IEnumerable<string> ValidateItems(string caseName, int q, QuestionText question)
    {
        if (question.Items.Count == 0)
        {
            if (question.CorrectNumber != 0)
                yield return $"{caseName}: question {q} has a CorrectNumber but no items";
            yield break;
        }
        if (question.Items.Count is not (2 or 4))
            yield return $"{caseName}: question {q} offers {question.Items.Count} items; item choice takes 2, diagnosis 4";
        if (question.CorrectNumber < 1 || question.CorrectNumber > question.Items.Count)
            yield return $"{caseName}: question {q} has CorrectNumber {question.CorrectNumber}, outside 1 to {question.Items.Count}";
        if (question.Correct.Length > 0)
            yield return $"{caseName}: question {q} is both word entry and item choice";
    }

    /// <summary>
    /// Checks shape, proportions and position of the close-up. The proportion test multiplies out
    /// to avoid division and lets the height be off by up to one pixel: in a 1000x750 scene a crop
    /// 401 wide ideally has height 300.75, so 300 and 301 pass while 299 and 302 are reported.
    /// </summary>
    private static IEnumerable<string> ValidateCloseUp(CaseScene scene, int q, QuestionText question, AnswerRegion region)
    {
        if (question.ItemIllustCrop is not { } crop)
            yield break;
        if (question.Items.Count == 0)
            yield return $"{scene.Name}: question {q} has a close-up but no items";
        // This must come before the later tests, which index all four values. The positive width
        // also matters to InCloseUp, which divides by it.
        if (crop.Length != 4 || crop[2] <= 0 || crop[3] <= 0)
        {
            yield return $"{scene.Name}: question {q}'s close-up needs x, y, width and height";
            yield break;
        }
        // The close-up takes the scene's place, so it keeps the scene's proportions and the answer rectangle scales with it.
        if (Math.Abs(crop[2] * scene.Height - crop[3] * scene.Width) > scene.Width)
            yield return $"{scene.Name}: question {q}'s close-up is {crop[2]}x{crop[3]}; keep the scene's {scene.Width}:{scene.Height}";
        // Edges may coincide: a crop of 100, 100, 400, 300 still holds a region whose Right is 500
        // and Bottom 400.
        if (region.X < crop[0] || region.Y < crop[1] || region.Right > crop[0] + crop[2] || region.Bottom > crop[1] + crop[3])
            yield return $"{scene.Name}: question {q}'s close-up does not hold its answer-q{q} region";
    }

    /// <summary>Renders every picture of the case into <paramref name="outputs"/> (relative asset path → PNG).</summary>
    public JsonObject Build(CaseScene scene, CaseText text, int stageId, IDictionary<string, byte[]> outputs)
    {
        // Rendered from several times below; WithCircledClue and Cropped copy it, so no mark or
        // crop carries over to the next picture.
        var after = scene.After();
        outputs["illust/stage/" + BeforeName(scene.Name)] = _rasterizer.RenderPng(scene.Before(), scene.Width, scene.Height);
        outputs["illust/stage/" + AfterName(scene.Name)] = _rasterizer.RenderPng(after, scene.Width, scene.Height);

        var sections = new JsonArray();
        for (int i = 0; i < text.Questions.Count; i++)
        {
            int number = i + 1;
            var question = text.Questions[i];
            // Throws KeyNotFoundException when the question has no marker, the case Validate
            // reports beforehand.
            var region = scene.Regions[number];
            string answerName = AnswerName(scene.Name, number);
            outputs["illust/answer/" + answerName] = _rasterizer.RenderPng(
                WithCircledClue(after, scene, region, question.Label), scene.Width, scene.Height);

            // Stays empty in the record when the question has no four-number crop, and no file is
            // written then.
            string questionImage = "";
            if (question.QuestionImageCrop is { Length: 4 } crop)
            {
                // The close-up shares the answer picture's file name; only the folder in the
                // output key tells the two apart.
                questionImage = answerName;
                // The width is fixed and the height follows the crop: 300x200 gives 600 * 200 /
                // 300 = 400. Working in double keeps the fraction for Round to settle.
                int height = (int)Math.Round(QuestionImageWidth * (double)crop[3] / crop[2]);
                outputs["illust/question_image/" + questionImage] =
                    _rasterizer.RenderPng(Cropped(after, crop, QuestionImageWidth, height), QuestionImageWidth, height);
            }
            // Rendered at the full scene size, which is the scale InCloseUp assumes when
            // ItemRecord converts the answer rectangle.
            if (question.ItemIllustCrop is { Length: 4 } close)
                outputs["illust/stage/" + CloseUpName(scene.Name, number)] =
                    _rasterizer.RenderPng(Cropped(after, close, scene.Width, scene.Height), scene.Width, scene.Height);
            sections.Add(Section(number, question, region, questionImage, answerName));
        }

        var record = new JsonObject
        {
            ["StageId"] = stageId,
            ["StageName"] = text.StageName,
            ["Illust"] = BeforeName(scene.Name),
            ["Illust2"] = AfterName(scene.Name),
            ["Section"] = sections,
        };
        // Comparison, CaseFile and Names are written only when set, so a reader of the record must
        // accept their absence.
        if (text.Comparison)
            record["Comparison"] = true;
        if (text.CaseFile is { } file)
        {
            record["CaseFile"] = new JsonObject
            {
                ["Background"] = file.Background,
                ["Site"] = file.Site,
                ["Suspect"] = file.Suspect,
                ["Special"] = file.Special,
            };
        }
        // The cast makes ToArray produce a JsonNode array, which the JsonArray constructor takes
        // as its list of elements.
        if (text.Names.Count > 0)
            record["Names"] = new JsonArray(text.Names.Select(n => (JsonNode?)JsonValue.Create(n)).ToArray());
        return record;
    }

    /// <summary>
    /// The order is the item numbering: CorrectNumber 3 points at the picture stored under
    /// ItemImage3rd.
    /// </summary>
    private static readonly string[] ItemKeys = ["ItemImage1st", "ItemImage2nd", "ItemImage3rd", "ItemImage4th"];

    /// <summary>
    /// The case's record of the root "ItemData" array, or null when no question is an item choice. Its sections
    /// line up with the case's questions; a question played by tapping gets a record that names no items.
    /// The question's picture is the after picture, so its answer rectangle is the one the source marks.
    /// </summary>
    public static JsonObject? ItemRecord(CaseScene scene, CaseText text, int stageId)
    {
        // All is also true for an empty list, so a case without questions gives null too.
        if (text.Questions.All(q => q.Items.Count == 0))
            return null;
        var sections = new JsonArray();
        for (int i = 0; i < text.Questions.Count; i++)
        {
            var question = text.Questions[i];
            var section = new JsonObject { ["SectionID"] = i + 1 };
            if (question.Items.Count > 0)
            {
                var region = scene.Regions[i + 1];
                string illust = AfterName(scene.Name);
                // With a close-up, picture and rectangle must change together: the region is in
                // scene pixels and would miss the clue on the enlarged picture. Without one, both
                // stay those of the whole after picture.
                if (question.ItemIllustCrop is { Length: 4 } close)
                {
                    illust = CloseUpName(scene.Name, i + 1);
                    region = InCloseUp(region, close, scene.Width);
                }
                section["Illust"] = illust;
                section["SectionName"] = question.SectionName;
                // Stops at the shorter of the two lists, so a question with two items has no
                // ItemImage3rd or ItemImage4th key.
                for (int k = 0; k < question.Items.Count && k < ItemKeys.Length; k++)
                    section[ItemKeys[k]] = question.Items[k];
                section["CorrectNumber"] = question.CorrectNumber;
                // The position written is the region's CenterX and CenterY, not the X and Y that
                // the marker gives; Section does the same.
                section["AnswerX"] = region.CenterX;
                section["AnswerY"] = region.CenterY;
                section["AnswerW"] = region.Width;
                section["AnswerH"] = region.Height;
            }
            sections.Add(section);
        }
        return new JsonObject
        {
            ["StageId"] = stageId,
            ["StageName"] = text.StageName,
            ["Illust"] = BeforeName(scene.Name),
            ["Section"] = sections,
        };
    }

    private static JsonObject Section(int number, QuestionText question, AnswerRegion region, string questionImage, string answerImage)
    {
        var section = new JsonObject
        {
            ["SectionID"] = number,
            ["SectionName"] = question.SectionName,
            ["Question"] = question.Question,
            ["QuestionImage"] = questionImage,
            ["Answer"] = question.Answer,
            ["AnswerImage"] = answerImage,
            ["Hint"] = question.Hint,
            ["AnswerX"] = region.CenterX,
            ["AnswerY"] = region.CenterY,
            ["AnswerW"] = region.Width,
            ["AnswerH"] = region.Height,
            ["Correct"] = question.Correct,
        };
        // All ten keys are written for any kind of question. A question without words gets ten
        // empty strings, and words past the tenth are left out.
        for (int w = 0; w < 10; w++)
            section["W" + (w + 1).ToString(CultureInfo.InvariantCulture)] = w < question.Words.Count ? question.Words[w] : "";
        return section;
    }

    /// <summary>The after picture with the clue ringed in the accent colour and captioned.</summary>
    internal static XDocument WithCircledClue(XDocument after, CaseScene scene, AnswerRegion region, string label)
    {
        // Copying keeps the caller's document unmarked; Build passes the same one for each
        // question.
        var doc = new XDocument(after);
        XNamespace ns = SvgRasterizer.Ns;
        double cx = region.X + region.Width / 2.0, cy = region.Y + region.Height / 2.0;
        // The ring stands 16 pixels outside the region's half size, so a 100x60 region gets radii
        // 66 and 46.
        double rx = region.Width / 2.0 + 16, ry = region.Height / 2.0 + 16;
        // The white ellipse comes first and is wider, so the accent one on the same path leaves a
        // 3 pixel white rim on either side, (13 - 7) / 2.
        var mark = new XElement(ns + "g", new XAttribute("id", "answer-mark"),
            Ellipse(ns, cx, cy, rx, ry, "#ffffff", 13),
            Ellipse(ns, cx, cy, rx, ry, Palette.Accent, 7));

        if (label.Length > 0)
        {
            // The width is estimated, not measured: each char counts as one font size, which suits
            // full-width characters. Four of them give 4 * 32 + 40 = 168.
            double plateW = label.Length * LabelFontSize + 40, plateH = LabelFontSize + 24;
            // The plate goes 14 pixels above the ring, or below it if that leaves under 12 pixels
            // at the top. With cy 80 and ry 46 the first try is 80 - 46 - 14 - 56 = -36, so it
            // moves to 140.
            double plateY = cy - ry - 14 - plateH;
            if (plateY < 12)
                plateY = cy + ry + 14;
            plateY = Math.Min(plateY, scene.Height - plateH - 12);
            // Centred on the clue but kept 12 pixels from either side. Clamp throws when its
            // bounds cross, so a plate may be at most the scene's width less 24: in a scene 1000
            // wide, 29 characters.
            double plateX = Math.Clamp(cx - plateW / 2, 12, scene.Width - plateW - 12);
            mark.Add(new XElement(ns + "rect",
                Attr("x", plateX), Attr("y", plateY), Attr("width", plateW), Attr("height", plateH),
                Attr("rx", 14), new XAttribute("fill", Palette.Accent),
                new XAttribute("stroke", "#ffffff"), new XAttribute("stroke-width", "4")));
            // SVG places text by its baseline, so y is lowered from the plate's middle by 0.36 of
            // the font size, 11.52 pixels, to make the caption look centred.
            mark.Add(new XElement(ns + "text",
                Attr("x", plateX + plateW / 2), Attr("y", plateY + plateH / 2 + LabelFontSize * 0.36),
                new XAttribute("text-anchor", "middle"), Attr("font-size", LabelFontSize),
                new XAttribute("fill", "#ffffff"), label));
        }
        // Added last, because SVG paints in document order and the mark has to lie over the scene.
        doc.Root!.Add(mark);
        return doc;
    }

    /// <summary>The region in pixels of a close-up that shows <paramref name="crop"/> at the scene's width.</summary>
    internal static AnswerRegion InCloseUp(AnswerRegion region, int[] crop, int sceneWidth)
    {
        // One factor serves both axes because ValidateCloseUp holds the crop to the scene's
        // proportions. A crop from x 100, 400 wide, in a scene 1000 wide gives 2.5: a region at x
        // 300, 80 wide, lands at 500, 200 wide.
        double scale = (double)sceneWidth / crop[2];
        int Scaled(double v) => (int)Math.Round(v * scale);
        return new AnswerRegion(Scaled(region.X - crop[0]), Scaled(region.Y - crop[1]), Scaled(region.Width), Scaled(region.Height));
    }

    /// <summary>
    /// Crops by pointing the viewBox of a copy at the wanted rectangle and setting the output size,
    /// so the clip is rendered from vectors rather than enlarged from pixels.
    /// </summary>
    internal static XDocument Cropped(XDocument after, int[] crop, int width, int height)
    {
        var doc = new XDocument(after);
        var root = doc.Root!;
        root.SetAttributeValue("viewBox", string.Join(' ', crop.Select(v => v.ToString(CultureInfo.InvariantCulture))));
        root.SetAttributeValue("width", width.ToString(CultureInfo.InvariantCulture));
        root.SetAttributeValue("height", height.ToString(CultureInfo.InvariantCulture));
        // Where rounding makes crop and output differ slightly in proportion, slice fills the
        // whole output and trims the excess instead of leaving bands.
        root.SetAttributeValue("preserveAspectRatio", "xMidYMid slice");
        return doc;
    }

    /// <summary>
    /// The fill is none so that the clue inside the ring stays visible.
    /// </summary>
    private static XElement Ellipse(XNamespace ns, double cx, double cy, double rx, double ry, string stroke, double width) =>
        new(ns + "ellipse", Attr("cx", cx), Attr("cy", cy), Attr("rx", rx), Attr("ry", ry),
            new XAttribute("fill", "none"), new XAttribute("stroke", stroke), Attr("stroke-width", width));

    /// <summary>
    /// The invariant culture guarantees a decimal point, which SVG requires; at most two decimals
    /// are kept.
    /// </summary>
    private static XAttribute Attr(string name, double value) =>
        new(name, value.ToString("0.##", CultureInfo.InvariantCulture));
}
