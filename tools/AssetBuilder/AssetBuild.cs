/*
 * Run gathers every output in memory, keyed by its path below the assets folder, and touches the
 * disk only at the end. The cases come first, because the thumbnails are made from their pictures
 * and the item records name pictures that must exist. Problems from all cases are collected and
 * logged together, so one run shows them all. Only a run without problems replaces the generated
 * folders and the content document.
 */
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace AssetBuilder;

/// <summary>One full rebuild: pictures, sounds and the content document, written in a fixed order.</summary>
public sealed class AssetBuild
{
    private readonly RepoLayout _layout;
    private readonly TextWriter _log;

    public AssetBuild(RepoLayout layout, TextWriter log)
    {
        _layout = layout;
        _log = log;
    }

    /// <summary>Returns the number of problems; nothing is written when there is one.</summary>
    public int Run()
    {
        var rasterizer = new SvgRasterizer(_layout.Font, SvgRasterizer.LoadSharedDefs(_layout.SharedDefs));
        // Ordinal sorting makes the write order independent of build order and culture. Keys use
        // forward slashes, and lookups rely on that.
        var outputs = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var problems = new List<string>();

        var items = new JsonArray();
        var cases = BuildCases(rasterizer, outputs, items, problems);
        // Reads the case pictures from outputs, so it has to follow BuildCases.
        StageThumbnails.Add(cases, outputs);
        new PictureBuilder(rasterizer).Build(_layout.Pictures, outputs);
        // Has to follow the picture builder, or every item picture would be reported missing.
        problems.AddRange(MissingItemPictures(items, outputs));
        new TemplateBuilder(rasterizer).Build(_layout.Interface, outputs);
        foreach (var (id, samples, rate) in SoundBank.All())
            outputs[$"sound/{id}.wav"] = WavWriter.Encode(samples, rate);

        foreach (var problem in problems)
            _log.WriteLine("error: " + problem);
        if (problems.Count > 0)
            return problems.Count;

        // Read and composed before anything is deleted, so a broken tuning file throws while the
        // old assets are still in place.
        var tuning = JsonNode.Parse(File.ReadAllText(_layout.Tuning), documentOptions: new JsonDocumentOptions
        {
            CommentHandling = JsonCommentHandling.Skip,
        })?.AsObject() ?? throw new InvalidDataException("the tuning file is empty");
        var document = ContentDocument.Compose(cases, items, tuning);

        // Clearing the folders removes files whose source is gone; writing alone would leave them
        // behind.
        foreach (var folder in _layout.GeneratedFolders.Where(Directory.Exists))
            Directory.Delete(folder, recursive: true);
        foreach (var (relative, bytes) in outputs)
        {
            var path = Path.Combine(_layout.Assets, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, bytes);
        }
        Directory.CreateDirectory(Path.GetDirectoryName(_layout.ContentDocument)!);
        // UTF-8 without a byte order mark.
        File.WriteAllText(_layout.ContentDocument, ContentDocument.Serialize(document), new UTF8Encoding(false));
        _log.WriteLine($"wrote {outputs.Count} asset files and {cases.Count} cases");
        return 0;
    }

    /// <summary>Item pictures are drawn apart from the cases (art/pictures/illust/result/); each one named must be built.</summary>
    private static IEnumerable<string> MissingItemPictures(JsonArray items, IDictionary<string, byte[]> outputs)
    {
        foreach (var record in items)
        {
            foreach (var section in record!["Section"]!.AsArray())
            {
                foreach (var (key, value) in section!.AsObject())
                {
                    // A section may hold several keys with this prefix, and each is checked by
                    // itself. The value is a bare file name, so the folder is added to form the
                    // output key.
                    if (key.StartsWith("ItemImage", StringComparison.Ordinal)
                        && !outputs.ContainsKey("illust/result/" + value!.GetValue<string>()))
                        yield return $"{record["StageName"]}: {key} \"{value}\" has no source under art/pictures/illust/result/";
                }
            }
        }
    }

    private JsonArray BuildCases(SvgRasterizer rasterizer, IDictionary<string, byte[]> outputs, JsonArray items, List<string> problems)
    {
        var cases = new JsonArray();
        var builder = new CaseBuilder(rasterizer);
        // The sorted position gives the case number, and GetFiles promises no order. The sort is
        // by character, so case10 comes before case2; names need leading zeros, as in case02.
        var sources = Directory.GetFiles(_layout.Cases, "case*.svg").OrderBy(p => p, StringComparer.Ordinal).ToList();
        for (int i = 0; i < sources.Count; i++)
        {
            var svgPath = sources[i];
            var textPath = Path.ChangeExtension(svgPath, ".json");
            if (!File.Exists(textPath))
            {
                // Recorded and skipped, so the remaining cases are still checked in the same run.
                problems.Add($"{Path.GetFileName(svgPath)} has no text file {Path.GetFileName(textPath)}");
                continue;
            }
            var scene = CaseScene.Load(svgPath);
            var text = JsonSerializer.Deserialize<CaseText>(File.ReadAllText(textPath), ContentDocument.ReadOptions)
                ?? throw new InvalidDataException($"{textPath} is empty");
            var found = CaseBuilder.Validate(scene, text);
            problems.AddRange(found);
            // Build only gets a case that passed validation. A skipped case still uses up its
            // number, but its problem also stops the run before writing.
            if (found.Count == 0)
            {
                cases.Add(builder.Build(scene, text, i + 1, outputs));
                if (CaseBuilder.ItemRecord(scene, text, i + 1) is { } record)
                    items.Add(record);
            }
        }
        return cases;
    }
}
