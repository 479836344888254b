/*
 * Checks the parts of a document that lie beyond the plain walk over cases and questions.
 * CheckCaseExtras runs for each case whose questions form an array; it tests the comparison flag
 * and the case file, then gathers the story's names and looks for tiles that spell a rival word.
 * CheckItemData runs once, after the case lists, and joins each item record to a played case by
 * StageId, using the question counts of those cases. A bad entry is reported to the problem list
 * shared by the whole class, and the walk goes on to the next one.
 */
using System.Globalization;
using System.Text.Json;

namespace ContentCheck;

/// <summary>
/// The optional fields beside the tap-and-word cases: comparison cases, the case file, the story's names that a
/// word question must not let the player spell, and the root "ItemData" array of item and diagnosis questions.
/// </summary>
public sealed partial class ContentChecker
{
    private static readonly string[] CaseFileFields = ["Background", "Site", "Suspect", "Special"];
    private static readonly string[] ItemImageFields = ["ItemImage1st", "ItemImage2nd", "ItemImage3rd", "ItemImage4th", "ItemImage5th"];

    /// <summary>
    /// Needs sections to be an array already, because EnumerateArray throws on any other kind;
    /// CheckCase returns before this call when it is not.
    /// </summary>
    private void CheckCaseExtras(JsonElement item, string path, JsonElement sections, string sectionPath)
    {
        var comparison = Find(item, "Comparison", out var comparisonKey);
        if (comparison is { ValueKind: not (JsonValueKind.True or JsonValueKind.False or JsonValueKind.Null) })
            Report($"{path}.{comparisonKey}", "must be true or false");

        var caseFile = Find(item, "CaseFile", out var caseFileKey);
        if (caseFile is { ValueKind: JsonValueKind.Object } file)
        {
            // Called for its report alone: a field that is absent or null passes, and a value of
            // another type is reported.
            foreach (var field in CaseFileFields)
                OptionalString(file, $"{path}.{caseFileKey}", field);
        }
        else if (caseFile is { ValueKind: not JsonValueKind.Null })
            Report($"{path}.{caseFileKey}", "must be an object of four texts");

        var names = StoryNames(item, path);
        int j = 0;
        foreach (var section in sections.EnumerateArray())
        {
            // An entry that is not an object was reported by CheckSection. It still counts in j,
            // so the paths of later questions keep their true index.
            if (section.ValueKind == JsonValueKind.Object)
                CheckSecondAnswer(section, $"{sectionPath}[{j}]", names);
            j++;
        }
    }

    private List<string> StoryNames(JsonElement item, string path)
    {
        var names = new List<string>();
        var value = Find(item, "Names", out var key);
        // Absent and null mean the same: no names, which turns CheckSecondAnswer off for the case.
        if (value == null || value.Value.ValueKind == JsonValueKind.Null)
            return names;
        if (value.Value.ValueKind != JsonValueKind.Array)
        {
            Report($"{path}.{key}", "must be an array of words");
            return names;
        }
        int i = 0;
        foreach (var name in value.Value.EnumerateArray())
        {
            // An empty string is reported like a value of another type. The good words are kept,
            // so one bad entry does not stop the second-answer check.
            if (name.ValueKind == JsonValueKind.String && name.GetString() is { Length: > 0 } word)
                names.Add(word);
            else
                Report($"{path}.{key}[{i}]", "must be a word");
            i++;
        }
        return names;
    }

    /// <summary>
    /// A word question whose tiles also spell another word of the story, in as many slots as the answer has,
    /// turns away a player who reasoned their way to a different, equally supported answer.
    /// </summary>
    private void CheckSecondAnswer(JsonElement section, string path, List<string> names)
    {
        // Answer, tiles and names all pass through Kana.Fold, so folded forms are compared with
        // folded forms. A name that folds to the answer itself is not a rival.
        var correct = Kana.Fold(OptionalString(section, path, "Correct") ?? "");
        if (correct.Length == 0 || names.Count == 0)
            return;
        var tiles = new List<string>();
        for (int i = 1; i <= 10; i++)
            tiles.Add(Kana.Fold(OptionalString(section, path, "W" + i.ToString(CultureInfo.InvariantCulture)) ?? ""));
        // Distinct comes after the fold, so two names with the same folded form give one report.
        foreach (var name in names.Select(Kana.Fold).Distinct())
        {
            if (name.Length == correct.Length && name != correct && Kana.CanCompose(name, tiles))
                Report(Field(section, path, "Correct"),
                    $"the tiles also spell \"{name}\", which the story names: take away a tile it needs");
        }
    }

    private void CheckItemData(JsonElement root, JsonElement? cases)
    {
        var items = Find(root, "ItemData", out var key);
        if (items == null || items.Value.ValueKind == JsonValueKind.Null)
            return;
        if (items.Value.ValueKind != JsonValueKind.Array)
        {
            Report(key, "must be an array of item records");
            return;
        }
        // Entry n - 1 holds the number of questions of case n, and the list's length is the number
        // of cases.
        var questionCounts = QuestionCounts(cases);
        var seen = new HashSet<long>();
        int index = 0;
        foreach (var record in items.Value.EnumerateArray())
        {
            var path = $"{key}[{index++}]";
            if (record.ValueKind != JsonValueKind.Object)
            {
                Report(path, "must be an object");
                continue;
            }
            var stageId = Integer(record, path, "StageId");
            if (stageId == null)
                continue;
            // Must come before the lookup by stageId - 1 below. With three cases, 1 to 3 pass; 0
            // and 4 are reported and their records skipped.
            if (stageId < 1 || stageId > questionCounts.Count)
            {
                Report(Field(record, path, "StageId"), $"is {stageId}: no case has that number, so no question plays its items");
                continue;
            }
            // A repeated number is reported, but the record's questions are still checked.
            if (!seen.Add(stageId.Value))
                Report(Field(record, path, "StageId"), $"is {stageId} again: a case takes its item questions from one record");

            var sections = Find(record, "Section", out var sectionKey);
            if (sections is not { ValueKind: JsonValueKind.Array })
            {
                Report($"{path}.{sectionKey}", sections == null ? "missing: the record has no questions" : "must be an array of questions");
                continue;
            }
            int q = 0;
            foreach (var section in sections.Value.EnumerateArray())
            {
                CheckItemSection(section, $"{path}.{sectionKey}[{q}]", q, questionCounts[(int)stageId - 1], stageId.Value);
                q++;
            }
        }
    }

    private void CheckItemSection(JsonElement section, string path, int index, int caseQuestions, long stageId)
    {
        // Null is accepted as a place holder: it keeps later entries at the index of the question
        // they belong to.
        if (section.ValueKind == JsonValueKind.Null)
            return;
        if (section.ValueKind != JsonValueKind.Object)
        {
            Report(path, "must be an object");
            return;
        }
        // Runs parallel to ItemImageFields, so named[2] stands for ItemImage3rd; an empty name
        // counts as not named.
        var named = ItemImageFields.Select(f => !string.IsNullOrEmpty(OptionalString(section, path, f))).ToArray();
        int count = named.Count(n => n);
        if (count == 0)
            return; // this question is played by tapping or a word

        // The index is zero-based: in a case of two questions, index 2 would be question 3 and is
        // reported.
        if (index >= caseQuestions)
            Report(path, $"case {stageId} has {caseQuestions} question(s): no question {index + 1} to play these items");
        // The count rules out gaps and extras. 1st with 3rd gives a count of 2 but fails on
        // named[1]; all five fill the first four places but fail on the count.
        bool item = named[0] && named[1] && count == 2;
        bool diagnosis = named[..4].All(n => n) && count == 4;
        if (!item && !diagnosis)
            Report(Field(section, path, ItemImageFields[0]),
                $"names {count} item picture(s) in {string.Join(", ", ItemImageFields.Where((_, i) => named[i]))}: item choice takes ItemImage1st and ItemImage2nd, diagnosis ItemImage1st to ItemImage4th");
        // Not required, since an item choice leaves three of the five empty; a name that is given
        // must still be found in the catalog.
        foreach (var field in ItemImageFields)
            Picture(section, path, field, "illust/result/", required: false);

        // A set of pictures that fits neither layout is held to two choices.
        var choices = diagnosis ? 4 : 2;
        var correct = Integer(section, path, "CorrectNumber");
        if (correct != null && (correct < 1 || correct > choices))
            Report(Field(section, path, "CorrectNumber"), $"is {correct}: the right choice is one of 1 to {choices}");
        var sectionId = Integer(section, path, "SectionID");
        if (sectionId != null && sectionId != index + 1)
            Report(Field(section, path, "SectionID"), $"is {sectionId}, must be {index + 1}: 1 marks the opening question");

        // The picture can be tapped as well as the items chosen, so its rectangle must lie on it.
        var picture = Picture(section, path, "Illust", "illust/stage/", required: true);
        // A picture that was not found comes in as null: the position and size fields are still
        // checked, but not the fit inside the picture.
        CheckRectangle(section, path, picture);
    }

    /// <summary>
    /// Adds one entry for every element, even one that is not an object, so that positions stay in
    /// step with the case numbers. A case without a question array counts 0, which makes any item
    /// question for it a problem. Without a case array the list is empty, and every StageId is out
    /// of range.
    /// </summary>
    private static List<int> QuestionCounts(JsonElement? cases)
    {
        var counts = new List<int>();
        if (cases is not { ValueKind: JsonValueKind.Array } array)
            return counts;
        foreach (var item in array.EnumerateArray())
        {
            var sections = item.ValueKind == JsonValueKind.Object ? Find(item, "Section", out _) : null;
            counts.Add(sections is { ValueKind: JsonValueKind.Array } s ? s.GetArrayLength() : 0);
        }
        return counts;
    }
}
