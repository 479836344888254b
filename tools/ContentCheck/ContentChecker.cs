/*
 * Validates a content document and returns its problems, each with the path of the value at fault.
 * Check first hands the text to the game's reader and stops if the text is unreadable to it;
 * otherwise it parses the text again as a JSON tree and walks the cases, their questions, the item
 * records and the tuning records. The field helpers report a value they cannot use and return
 * null, so callers skip the rules that depend on it and carry on with the rest. Findings gather in
 * one list that each Check clears, so calls on one instance must not overlap.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Game.Content;

namespace ContentCheck;

/// <summary>
/// Reads a content document with the game's own reader, reporting what it refuses and each value it would take
/// other than written; then walks it as a JSON tree and reports every field the game would trip over, each by
/// its path. Keys are matched without regard to case, as the game's reader matches them.
/// </summary>
public sealed partial class ContentChecker
{
    public const int DefaultWordSlots = 4;
    public const int MaxQuestions = 4;

    private static readonly string[] TextFields = ["Question", "Answer", "Hint"];
    private static readonly string[] TuningRecords = ["Status", "StatusAndroid"];

    private readonly PictureCatalog _pictures;
    /// <summary>
    /// Sets the longest answer CheckWord accepts; a shorter one passes.
    /// </summary>
    private readonly int _wordSlots;
    /// <summary>
    /// Filled through Report during a check and cleared by the next. Check hands out a copy, so a
    /// result the caller keeps does not change later.
    /// </summary>
    private readonly List<ContentProblem> _problems = [];

    public ContentChecker(PictureCatalog pictures, int wordSlots = DefaultWordSlots)
    {
        _pictures = pictures;
        _wordSlots = wordSlots;
    }

    public IReadOnlyList<ContentProblem> Check(string json)
    {
        _problems.Clear();
        if (!ReadAsTheGameDoes(json))
            return _problems.ToList();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json);
        }
        catch (JsonException e)
        {
            return [new ContentProblem("$", "not valid JSON: " + e.Message)];
        }

        // The elements are views into the document, so the whole walk must end before it is
        // disposed. Problems carry strings, which outlive it.
        using (document)
        {
            var root = document.RootElement;
            // Tested before any lookup, because Find enumerates members and that throws on a root
            // of another kind.
            if (root.ValueKind != JsonValueKind.Object)
                return [new ContentProblem("$", "the document must be a JSON object")];

            // The game plays "Data_a" instead of "Data" whenever the document carries it.
            var played = Find(root, "Data_a", out _) != null ? "Data_a" : "Data";
            // Both lists are checked when present, but only the played one is required: with
            // "Data_a" there, a missing "Data" is no problem. A "Data_a" that is null still counts
            // as present, so it is the played list and is reported as not being an array.
            foreach (var key in new[] { "Data", "Data_a" })
            {
                var cases = Find(root, key, out var name);
                if (cases == null)
                {
                    if (key == played)
                        Report(key, "missing: the game has no cases");
                    continue;
                }
                CheckCases(cases.Value, name);
            }
            // Item records are matched against the played list, since their StageId is a position
            // in it.
            CheckItemData(root, Find(root, played, out _));
            foreach (var key in TuningRecords)
                CheckTuning(root, key);
        }
        return _problems.ToList();
    }

    /// <summary>
    /// The game's reading: false when it refuses the document outright (nothing else is worth checking then).
    /// A document it reads but cannot play, and each value it reads other than written, are reported by path.
    /// </summary>
    private bool ReadAsTheGameDoes(string json)
    {
        var warnings = new List<string>();
        // A failed read ends in one of two ways. A reason that starts with "unreadable: " stops
        // the check; any other reason is reported and the method still returns true, so the tree
        // walk can point at the fields behind it.
        if (!ContentReader.TryRead(json, out var document, out var error, warnings))
        {
            var reason = error ?? "unreadable";
            const string unreadable = "unreadable: ";
            if (reason.StartsWith(unreadable, StringComparison.Ordinal))
            {
                // Takes the path out of the reader's message: " at $.Data[2].Section" gives
                // "Data[2].Section", without the root sign, as the tree walk writes its paths. A
                // bare " at $" leaves the group empty, and "$" is used.
                var where = Regex.Match(reason, @" at \$\.?(?<path>\S*)");
                var path = where.Success && where.Groups["path"].Length > 0 ? where.Groups["path"].Value : "$";
                Report(path, "the game cannot read the document: " + reason[unreadable.Length..]);
                return false;
            }
            ReportAtPath(reason, "the game has nothing to play: ");
        }
        foreach (var warning in warnings)
            ReportAtPath(warning, "the game reads it differently: ");
        return true;
    }

    /// <summary>Reports "path: message" at its path.</summary>
    private void ReportAtPath(string line, string prefix)
    {
        // Splits at the first ": ", so the message may hold more of them: "Data[0].StageId: a: b"
        // gives the path "Data[0].StageId" and the message "a: b". A line with no such mark, or
        // with nothing before it, is filed under "$".
        int cut = line.IndexOf(": ", StringComparison.Ordinal);
        if (cut > 0) Report(line[..cut], prefix + line[(cut + 2)..]);
        else Report("$", prefix + line);
    }

    private void CheckCases(JsonElement cases, string path)
    {
        if (cases.ValueKind != JsonValueKind.Array)
        {
            Report(path, "must be an array of cases");
            return;
        }
        int index = 0;
        foreach (var item in cases.EnumerateArray())
        {
            CheckCase(item, $"{path}[{index}]", index);
            index++;
        }
    }

    private void CheckCase(JsonElement item, string path, int index)
    {
        if (item.ValueKind != JsonValueKind.Object)
        {
            Report(path, "must be an object");
            return;
        }
        var stageId = Integer(item, path, "StageId");
        // The case at index 0 must carry 1, the next 2, and so on. A null was dealt with in
        // Integer and is not compared.
        if (stageId != null && stageId != index + 1)
            Report(Field(item, path, "StageId"), $"is {stageId}, must be {index + 1} (its index + 1): saves are filed by it");
        Text(item, path, "StageName");
        Picture(item, path, "Illust", "illust/stage/", required: true);
        // The size of Illust2 is kept because the answer rectangles are measured against it; for
        // Illust it is enough that the picture is found.
        var illustration = Picture(item, path, "Illust2", "illust/stage/", required: true);

        var sections = Find(item, "Section", out var sectionKey);
        var sectionPath = $"{path}.{sectionKey}";
        // Without an array there is nothing to walk, so this return also skips the comparison
        // flag, the case file and the names in CheckCaseExtras.
        if (sections == null || sections.Value.ValueKind != JsonValueKind.Array)
        {
            Report(sectionPath, sections == null ? "missing: the case has no questions" : "must be an array of questions");
            return;
        }
        int count = sections.Value.GetArrayLength();
        if (count == 0)
            Report(sectionPath, "is empty: the case has no questions");
        // Too many questions give one report for the case; each of them is still checked below.
        if (count > MaxQuestions)
            Report(sectionPath, $"has {count} questions; a case holds at most {MaxQuestions}");

        int j = 0;
        foreach (var section in sections.Value.EnumerateArray())
        {
            CheckSection(section, $"{sectionPath}[{j}]", j, illustration);
            j++;
        }
        CheckCaseExtras(item, path, sections.Value, sectionPath);
    }

    private void CheckSection(JsonElement section, string path, int index, (int Width, int Height)? illustration)
    {
        if (section.ValueKind != JsonValueKind.Object)
        {
            Report(path, "must be an object");
            return;
        }
        var sectionId = Integer(section, path, "SectionID");
        if (sectionId != null && sectionId != index + 1)
            Report(Field(section, path, "SectionID"), $"is {sectionId}, must be {index + 1}: 1 marks the opening question");
        foreach (var field in TextFields)
            Text(section, path, field);
        Picture(section, path, "AnswerImage", "illust/answer/", required: true);

        // A non-empty Correct makes this a word question: it then needs a QuestionImage and tiles
        // that compose the word. Without one, a QuestionImage may be left out, but a name that is
        // given must still be found.
        var correct = OptionalString(section, path, "Correct") ?? "";
        Picture(section, path, "QuestionImage", "illust/question_image/", required: correct.Length > 0);
        // Runs for word questions too, so they also need the four rectangle fields.
        CheckRectangle(section, path, illustration);
        if (correct.Length > 0)
            CheckWord(section, path, correct);
    }

    private void CheckRectangle(JsonElement section, string path, (int Width, int Height)? illustration)
    {
        var x = Integer(section, path, "AnswerX");
        var y = Integer(section, path, "AnswerY");
        var w = Integer(section, path, "AnswerW");
        var h = Integer(section, path, "AnswerH");
        // The pattern is false for null, so a missing width gets the report from Integer and not a
        // second one here.
        if (w is <= 0)
            Report(Field(section, path, "AnswerW"), $"is {w}: the answer rectangle has no width");
        if (h is <= 0)
            Report(Field(section, path, "AnswerH"), $"is {h}: the answer rectangle has no height");
        // The fit can be tested only with a picture size, a centre and two positive sizes. "is not
        // > 0" is true for null as well, which makes the Value reads below valid.
        if (illustration is not { } size || x == null || y == null || w is not > 0 || h is not > 0)
            return;

        // The tap test halves the sizes in integer division, so these are the bounds a tap can reach.
        long halfW = w.Value / 2, halfH = h.Value / 2;
        // AnswerX is the centre. With AnswerX 100 and AnswerW 51, half is 25 and the span is 75 to
        // 125. Touching 0 or the picture's full width is allowed.
        if (x - halfW < 0 || x + halfW > size.Width)
            Report(Field(section, path, "AnswerX"),
                $"rectangle spans x {x - halfW} to {x + halfW}, outside the illustration's 0 to {size.Width}");
        if (y - halfH < 0 || y + halfH > size.Height)
            Report(Field(section, path, "AnswerY"),
                $"rectangle spans y {y - halfH} to {y + halfH}, outside the illustration's 0 to {size.Height}");
    }

    private void CheckWord(JsonElement section, string path, string correct)
    {
        var correctPath = Field(section, path, "Correct");
        if (correct.Length > _wordSlots)
            Report(correctPath, $"\"{correct}\" has {correct.Length} characters; the word panel has {_wordSlots} slots");

        // Every slot takes one tile, and a slot left empty never completes the word, so each character needs a tile of its own.
        var tiles = new List<string>();
        // An absent tile becomes an empty string, which the length test below passes over.
        for (int i = 1; i <= 10; i++)
            tiles.Add(OptionalString(section, path, "W" + i.ToString(CultureInfo.InvariantCulture)) ?? "");
        var missing = new List<char>();
        foreach (var c in correct)
        {
            // Takes the first unused tile that is exactly this one character, then blanks it so
            // that it cannot serve twice. For "ABA" with the tiles A and B, the first A and the B
            // find theirs, and the second A is reported as missing.
            int tile = tiles.FindIndex(t => t.Length == 1 && t[0] == c);
            if (tile < 0)
                missing.Add(c);
            else
                tiles[tile] = "";
        }
        if (missing.Count > 0)
            Report(correctPath, $"\"{correct}\" cannot be composed from W1 to W10: no tile left for \"{string.Concat(missing)}\"");
    }

    private void CheckTuning(JsonElement root, string key)
    {
        var record = Find(root, key, out var name);
        // When the record is absent, Find gives back the key as the name, so the report still has
        // a path.
        if (record == null || record.Value.ValueKind != JsonValueKind.Object)
        {
            Report(name, record == null ? "missing: every tuning value reads as 0" : "must be an object");
            return;
        }
        // The two groups are added up separately: each may reach 100 by itself.
        CheckRatios(record.Value, name, ["AdmobRatio1", "AdmobRatio2", "AdmobRatio3", "AdmobRatio4", "AdmobRatio5", "AdgRatio"]);
        CheckRatios(record.Value, name, ["TrapAdmobRatio1", "TrapAdmobRatio2", "TrapAdmobRatio3", "TrapAdmobRatio4", "TrapAdmobRatio5", "TrapAdgRatio"]);
    }

    private void CheckRatios(JsonElement record, string path, string[] keys)
    {
        long sum = 0;
        foreach (var key in keys)
        {
            var value = Integer(record, path, key);
            if (value is < 0)
                Report(Field(record, path, key), $"is {value}; a weight cannot be negative");
            // Missing and negative weights count as 0, so a negative one cannot hide an excess:
            // 120 and -30 add up to 120, not 90. A sum of exactly 100 passes, and so does any
            // smaller one.
            sum += Math.Max(0, value ?? 0);
        }
        if (sum > 100)
            Report(Field(record, path, keys[0]), $"the weights {keys[0]} to {keys[^1]} add up to {sum}; the draw is out of 100");
    }

    private (int Width, int Height)? Picture(JsonElement owner, string path, string key, string folder, bool required)
    {
        var name = OptionalString(owner, path, key);
        // Null covers both no name and a picture that was not found; for CheckRectangle either
        // means there are no bounds to test against. An empty name is reported only where the
        // picture is required.
        if (string.IsNullOrEmpty(name))
        {
            if (required)
                Report(Field(owner, path, key), "missing: no picture named");
            return null;
        }
        var size = _pictures.Find(folder, name);
        // Problem is asked only after Find gave no size. It tells a picture that has a known fault
        // from one that is not in the folder.
        if (size == null)
            Report(Field(owner, path, key), _pictures.Problem(folder, name) is { } problem
                ? $"\"{name}\" cannot be shown: {problem}"
                : $"\"{name}\" is not packaged under {folder}");
        return size;
    }

    private void Text(JsonElement owner, string path, string key)
    {
        var value = OptionalString(owner, path, key);
        // Text made of spaces alone counts as missing.
        if (string.IsNullOrWhiteSpace(value))
            Report(Field(owner, path, key), "missing text");
    }

    /// <summary>A string field's value; null when absent. A value of another type is reported.</summary>
    private string? OptionalString(JsonElement owner, string path, string key)
    {
        // Absent and null are both accepted in silence here; callers that need the field report
        // that themselves. An empty string comes back as it is, not as null.
        var value = Find(owner, key, out var name);
        if (value == null || value.Value.ValueKind == JsonValueKind.Null)
            return null;
        if (value.Value.ValueKind != JsonValueKind.String)
        {
            Report($"{path}.{name}", "must be a string");
            return null;
        }
        return value.Value.GetString();
    }

    /// <summary>A whole-number field's value; null when absent (the game reads 0) or of another type (reported).</summary>
    private long? Integer(JsonElement owner, string path, string key)
    {
        var value = Find(owner, key, out var name);
        // Unlike in OptionalString, absence is reported here, so callers need not do it. A JSON
        // null is not absence: it fails the number test below.
        if (value == null)
        {
            Report($"{path}.{name}", "missing: the game reads 0");
            return null;
        }
        if (value.Value.ValueKind != JsonValueKind.Number)
        {
            Report($"{path}.{name}", "must be a whole number");
            return null;
        }
        // "3.0" and "3e0" read as 3; a fraction is cut toward zero, which the game's reader has reported already.
        if (value.Value.TryGetInt64(out long number))
            return number;
        // Truncation turns 2.7 into 2 and -2.7 into -2. The size test guards the cast, since a
        // double of 2^63 or more does not fit a long; such a number gives null.
        return value.Value.TryGetDouble(out var real) && Math.Abs(real) < long.MaxValue ? (long)Math.Truncate(real) : null;
    }

    /// <summary>
    /// Builds the path with the key as the document spells it: "stageid" in the first case gives
    /// "Data[0].stageid", which an editor can search for. An absent field is shown under the key
    /// asked for.
    /// </summary>
    private static string Field(JsonElement owner, string path, string key)
    {
        Find(owner, key, out var name);
        return $"{path}.{name}";
    }

    /// <summary>The member whose name matches <paramref name="key"/> ignoring case; <paramref name="name"/> is its spelling in the document.</summary>
    private static JsonElement? Find(JsonElement owner, string key, out string name)
    {
        // The owner must be an object, or the enumeration throws; callers test the kind first. A
        // member whose value is null comes back as an element of kind Null, not as a C# null, so
        // callers that treat both alike have to test for both.
        foreach (var property in owner.EnumerateObject())
        {
            if (string.Equals(property.Name, key, StringComparison.OrdinalIgnoreCase))
            {
                name = property.Name;
                return property.Value;
            }
        }
        name = key;
        return null;
    }

    private void Report(string path, string message) => _problems.Add(new ContentProblem(path, message));
}
