/*
 * Derives each document from the shipped one and its index alone, so the number in a failure
 * message is enough to rebuild it. Mutate makes one to three edits, each at a slot found by
 * PickSlot and changed through Get, Set or a removal, and then damages the finished text in one
 * case out of five. One test gives the whole series to the reader. The other starts a game on
 * every fortieth document and lets the reader's verdict decide whether to expect play or continued
 * start-up checks.
 */
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Game.Content;
using Game.Tests.Support;
using Game.UI;

namespace Game.Tests.Content;

/// <summary>
/// Mutated content documents, seeded: nulls, wrong kinds, huge arrays and numbers, missing members, cut and
/// scrambled text. None may throw out of the reader, and none may stall or break the start-up.
/// </summary>
public class ContentFuzzTests
{
    public const int Documents = 3000;

    /// <summary>An exception that got as far as the engine's log.</summary>
    public static readonly Regex Thrown = new(@"failed: [\w.]+Exception", RegexOptions.Compiled);

    /// <summary>
    /// Values that fit few slots: -2147483649 is one below the int range, 2.5 has a fraction, and
    /// 3.0 is whole but a double. The nodes are shared by the whole series, so they must be cloned
    /// before use.
    /// </summary>
    private static readonly JsonNode?[] Odd =
    [
        null, "", "テキスト", "../../secret.png", 0, -1, 1e308, -2147483649L, 2.5, 3.0, true,
        new JsonObject(), new JsonArray(), new JsonArray(null, 1, "x"),
    ];

    /// <summary>Document <paramref name="index"/> of the seeded series.</summary>
    public static string Mutate(string shipped, int index)
    {
        // Each call on rng takes the next number of this seed. Adding, dropping or reordering a
        // call therefore changes the documents, and old failure numbers no longer match.
        var rng = new Random(9000 + index);
        var root = JsonNode.Parse(shipped)!;
        int edits = rng.Next(1, 4);
        for (int e = 0; e < edits; e++)
        {
            var (parent, key, at) = PickSlot(root, rng);
            // There is no slot when the root is empty, and this edit is then skipped.
            if (parent == null) continue;
            switch (rng.Next(6))
            {
                case 0:
                    Set(parent, key, at, null);
                    break;
                case 1:
                    // A JsonNode can have one parent, so putting the shared node itself into a
                    // second tree would throw. A null entry stays null.
                    Set(parent, key, at, Odd[rng.Next(Odd.Length)]?.DeepClone());
                    break;
                case 2:
                    if (parent is JsonObject o && key != null) o.Remove(key);
                    else if (parent is JsonArray a && at >= 0) a.RemoveAt(at);
                    break;
                case 3:
                    // A huge array where one was: the first element repeated.
                    if (Get(parent, key, at) is JsonArray list && list.Count > 0)
                    {
                        var first = list[0];
                        // The upper bound is excluded, so 100 to 1499 copies follow the elements
                        // already there.
                        int copies = rng.Next(100, 1500);
                        for (int i = 0; i < copies; i++) list.Add(first?.DeepClone());
                    }
                    break;
                case 4:
                    // Each turn of the loop hangs a new empty array inside the last, so the slot
                    // ends as a chain at least ten levels deep.
                    var deep = new JsonArray();
                    var inner = deep;
                    for (int i = 0; i < rng.Next(10, 200); i++)
                    {
                        var next = new JsonArray();
                        inner.Add(next);
                        inner = next;
                    }
                    Set(parent, key, at, deep);
                    break;
                default:
                    // Either a fraction between -500000 and 500000 or a whole number from nearly
                    // the full int range.
                    Set(parent, key, at, rng.Next(2) == 0 ? rng.NextDouble() * 1e6 - 5e5 : rng.Next(int.MinValue, int.MaxValue));
                    break;
            }
        }
        var text = root.ToJsonString();
        // Now and then the text itself is damaged: cut short, or a byte changed.
        switch (rng.Next(10))
        {
            // The length drawn is below the full one, so at least the last character goes, and the
            // text may end up empty.
            case 0: return text[..rng.Next(text.Length)];
            case 1:
                var chars = text.ToCharArray();
                const string Damage = "{}[],:\"0a\\";
                // Puts in a character that means something in JSON. It can happen to equal the one
                // it replaces, which leaves the text as it was.
                chars[rng.Next(chars.Length)] = Damage[rng.Next(Damage.Length)];
                return new string(chars);
            default: return text;
        }
    }

    /// <summary>
    /// Returns the container and the place in it, not the value, so the caller can replace or
    /// remove it. An object member has a key and At -1; an array element has a null key and its
    /// index.
    /// </summary>
    private static (JsonNode? Parent, string? Key, int At) PickSlot(JsonNode root, Random rng)
    {
        JsonNode? parent = null;
        string? key = null;
        int at = -1;
        var node = root;
        // Walk down a random path; stop at a random depth.
        for (int depth = 0; depth < 6 && node != null; depth++)
        {
            if (node is JsonObject o && o.Count > 0)
            {
                var pick = o.ElementAt(rng.Next(o.Count));
                (parent, key, at, node) = (o, pick.Key, -1, pick.Value);
            }
            else if (node is JsonArray a && a.Count > 0)
            {
                int i = rng.Next(a.Count);
                (parent, key, at, node) = (a, null, i, a[i]);
            }
            else break;
            // One walk in four stops after each step, so slots near the root come up often; six
            // steps is the limit.
            if (rng.Next(4) == 0) break;
        }
        return (parent, key, at);
    }

    /// <summary>
    /// Null may mean a JSON null or a slot that does not exist. The caller tests for an array, so
    /// it need not tell them apart.
    /// </summary>
    private static JsonNode? Get(JsonNode parent, string? key, int at) =>
        parent is JsonObject o && key != null ? o[key] : parent is JsonArray a && at >= 0 && at < a.Count ? a[at] : null;

    /// <summary>
    /// Does nothing when the slot does not fit the parent or the index is out of range.
    /// </summary>
    private static void Set(JsonNode parent, string? key, int at, JsonNode? value)
    {
        if (parent is JsonObject o && key != null) o[key] = value;
        else if (parent is JsonArray a && at >= 0 && at < a.Count) a[at] = value;
    }

    [Fact]
    public void No_mutated_document_throws_out_of_the_reader()
    {
        var shipped = File.ReadAllText(Repo.ShippedContent);
        int read = 0, refused = 0;
        for (int i = 0; i < Documents; i++)
        {
            var text = Mutate(shipped, i);
            var warnings = new List<string>();
            bool ok = ContentReader.TryRead(text, out var document, out var error, warnings);
            if (ok)
            {
                Assert.NotNull(document);
                // Accepting a document promises that it can be played, so FindUnplayable must find
                // nothing in it.
                Assert.Null(ContentReader.FindUnplayable(document));
                read++;
            }
            else
            {
                Assert.False(string.IsNullOrEmpty(error), $"document {i} refused without a reason");
                refused++;
            }
        }
        // The series must exercise both sides, or it proves little.
        Assert.InRange(read, Documents / 10, Documents);
        // Both counts must reach 300 of the 3000, and together they make up the total.
        Assert.InRange(refused, Documents / 10, Documents);
    }

    [Fact]
    public void No_mutated_document_stalls_or_breaks_the_start_up_or_the_first_minute_of_play()
    {
        var shipped = File.ReadAllText(Repo.ShippedContent);
        int started = 0, cycling = 0;
        // Takes documents 0, 40, 80 and so on up to 2960, which makes 75 games.
        for (int i = 0; i < Documents; i += 40)
        {
            var text = Mutate(shipped, i);
            bool playable = ContentReader.TryRead(text, out _, out _, new List<string>());
            using var g = new GameHarness(contentJson: text);
            if (playable)
            {
                Assert.True(g.Until(() => g.Game.LoadDone && LayerManager.Instance?.LayerNanme == "TopLayer", 3), $"document {i} never reached the title");
                g.Frames(2);
                g.Tap("TopLayer/btn_start");
                g.Seconds(6);
                // Whatever the document holds, a tap on the question's close and on the illustration are answered.
                if (g.Node("QuestionDialog").Rect.LocalPosition.Y > -1000) g.Tap("QuestionDialog/btn_close");
                g.Seconds(1);
                g.Tap("PlayLayer/StageImage");
                g.Seconds(3);
                started++;
            }
            else
            {
                g.Seconds(2);
                Assert.False(g.Game.LoadDone);
                // The repeating check is what fetches again, so a refused document must leave it
                // scheduled.
                Assert.True(g.Game.IsInvoking(nameof(g.Game.CheckSaveData)), $"document {i}: the start-up checks stopped");
                cycling++;
            }
            // Errors about the content are allowed here; what must not appear is a line naming an
            // exception.
            var thrown = g.Log.Errors.Where(l => Thrown.IsMatch(l)).ToList();
            Assert.True(thrown.Count == 0, $"document {i}:\n" + string.Join("\n", thrown.Take(3)));
        }
        // If either count were zero, one of the two branches above would have passed without being
        // tried.
        Assert.True(started > 0 && cycling > 0, $"started {started}, cycling {cycling}");
    }
}
