/*
 * Reads a case's SVG once and hands out the two pictures it contains. Load names the scene after
 * its file and passes the document to Parse, which takes the size and the answer rectangles from
 * it and throws InvalidDataException on a marker it can't use. Before and After then each build a
 * fresh copy of the stored source, without the other state's elements and without the markers. The
 * source itself stays whole, so the two can be called in any order and repeatedly.
 */
using System.Globalization;
using System.Xml.Linq;

namespace AssetBuilder;

/// <summary>
/// One case's SVG source. Elements with class "after" exist only once the crime has happened, those with
/// class "before" only until then; rectangles with id "answer-q1", "answer-q2", ... mark the answer regions
/// and are never drawn.
/// </summary>
public sealed class CaseScene
{
    private const string AnswerPrefix = "answer-q";
    /// <summary>
    /// Still holds both states and the markers; Variant copies it before removing anything.
    /// </summary>
    private readonly XDocument _source;

    private CaseScene(XDocument source, string name, int width, int height, IReadOnlyDictionary<int, AnswerRegion> regions)
    {
        _source = source;
        Name = name;
        Width = width;
        Height = height;
        Regions = regions;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Answer regions by question number, counted from 1.</summary>
    public IReadOnlyDictionary<int, AnswerRegion> Regions { get; }

    public static CaseScene Load(string path) => Parse(XDocument.Load(path), Path.GetFileNameWithoutExtension(path));

    public static CaseScene Parse(XDocument source, string name)
    {
        var root = source.Root ?? throw new InvalidDataException($"{name}: empty SVG");
        // The cast drops a fraction, so a width of 800.6 becomes 800, while marker values are
        // rounded in Number.
        int width = (int)(SvgRasterizer.ParseLength(root.Attribute("width")?.Value)
            ?? throw new InvalidDataException($"{name}: the svg element needs a width"));
        int height = (int)(SvgRasterizer.ParseLength(root.Attribute("height")?.Value)
            ?? throw new InvalidDataException($"{name}: the svg element needs a height"));

        // Sorted, so that going through Regions gives the questions in ascending order wherever
        // their markers stand in the source.
        var regions = new SortedDictionary<int, AnswerRegion>();
        foreach (var marker in AnswerMarkers(root))
        {
            var id = marker.Attribute("id")!.Value;
            // NumberStyles.None takes digits only, so signs, spaces and a bare prefix are refused;
            // the second test refuses answer-q0.
            if (!int.TryParse(id.AsSpan(AnswerPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number < 1)
                throw new InvalidDataException($"{name}: answer marker \"{id}\" needs a question number after \"{AnswerPrefix}\"");
            // The comparison includes the namespace, so a rect outside the SVG namespace is
            // refused as well.
            if (marker.Name != SvgRasterizer.Ns + "rect")
                throw new InvalidDataException($"{name}: answer marker \"{id}\" must be a rect");
            // The rectangle is read as it stands, so it must sit in the picture's own pixels.
            if (marker.AncestorsAndSelf().Any(e => e.Attribute("transform") != null))
                throw new InvalidDataException($"{name}: answer marker \"{id}\" must not be transformed");
            var region = new AnswerRegion(Number(marker, "x", name), Number(marker, "y", name),
                Number(marker, "width", name), Number(marker, "height", name));
            // Duplicates are judged by number, not by id: answer-q1 and answer-q01 both mean 1 and
            // clash.
            if (!regions.TryAdd(number, region))
                throw new InvalidDataException($"{name}: answer marker \"{id}\" appears twice");
        }
        return new CaseScene(source, name, width, height, regions);
    }

    /// <summary>The scene before the crime.</summary>
    public XDocument Before() => Variant(drop: "after");

    /// <summary>The scene as the player examines it.</summary>
    public XDocument After() => Variant(drop: "before");

    private XDocument Variant(string drop)
    {
        var doc = new XDocument(_source);
        // ToList finishes the search before the first removal; removing elements while Descendants
        // is still walking the tree would cut the walk short.
        foreach (var element in doc.Root!.Descendants().Where(e => HasClass(e, drop)).ToList())
            element.Remove();
        foreach (var marker in AnswerMarkers(doc.Root!).ToList())
            marker.Remove();
        return doc;
    }

    /// <summary>
    /// Parse and Variant share this test, so whatever is read as a marker is also kept out of the
    /// pictures. The prefix is case-sensitive.
    /// </summary>
    private static IEnumerable<XElement> AnswerMarkers(XElement root) =>
        root.Descendants().Where(e => e.Attribute("id")?.Value.StartsWith(AnswerPrefix, StringComparison.Ordinal) == true);

    /// <summary>
    /// Compares whole class names: "tree after" has the class after, "afterglow" does not.
    /// </summary>
    internal static bool HasClass(XElement element, string name) =>
        element.Attribute("class")?.Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Contains(name) == true;

    /// <summary>
    /// Reads one marker value, rounded to a whole pixel. A missing x or y is an error here,
    /// although SVG itself would take it as 0.
    /// </summary>
    private static int Number(XElement element, string attribute, string name)
    {
        var value = SvgRasterizer.ParseLength(element.Attribute(attribute)?.Value)
            ?? throw new InvalidDataException($"{name}: \"{element.Attribute("id")?.Value}\" lacks {attribute}");
        return (int)Math.Round(value);
    }
}
