/*
 * Feeds damaged saves to the loader at three levels. The truncation tests run SaveManager.LoadSave
 * in the small SaveOnly runtime, the record test hands parsed trees straight to
 * LevelSaveRecords.Read, and the started-game and folder tests run a full GameHarness. Mutate
 * makes the damage by parsing a save, changing one place in the tree and writing it out again.
 * SoundRecords then picks what was still whole in the damaged input, and NotPoorer decides whether
 * the output kept at least that much.
 */
using System.Text;
using Engine.Core;
using Engine.Json;
using Engine.Scene;
using Game.Core;
using Game.Tests.Support;

namespace Game.Tests.Core;

/// <summary>
/// The save loader against damaged files, seeded and bounded: every truncation of a real save, wrong kinds,
/// nulls, a byte-order mark, huge numbers, deep nesting, duplicate and missing records, a folder in the
/// file's place. Nothing throws, and nothing read comes out poorer than what the file held.
/// </summary>
public class SaveLoaderFuzzTests
{
    /// <summary>
    /// A fixed seed gives the same damage on each run, so a failure can be repeated. The
    /// started-game test adds its round number, which lets one round be rerun alone.
    /// </summary>
    private const int Seed = 20261224;

    /// <summary>A save of the eight shipped cases, part played: cleared, under way, open, locked, hints opened.</summary>
    private static readonly string RealSave =
        "{\"sound_manager\":{\"is_music_on\":true,\"is_sound_effects_on\":true},\"game_manager\":{\"last_level_completed\":3," +
        "\"last_section_completed\":1,\"is_bgm\":true,\"class\":0,\"num_coins\":0,\"level_save_data\":[" +
        string.Join(",", new[] { (2, 3, "1,0,0,0"), (2, 3, "0,0,0,0"), (2, 3, "1,1,1,0"), (0, 1, "0,1,0,0"), (1, 0, "0,0,0,0"), (1, 0, "0,0,0,0"), (1, 0, "0,0,0,0"), (3, 0, "0,0,0,0") }
            .Select((r, i) => $"{{\"level_number\":{i},\"stage_id\":{i + 1},\"status\":{r.Item1},\"hint\":\"{r.Item3}\",\"clearLevel\":{r.Item2}}}")) +
        "],\"is_review_done\":false,\"is_tutorial_played\":true,\"review_count\":11,\"hint_count\":4}}";

    /// <summary>A runtime with nothing but the save service, so thousands of files can be read quickly.</summary>
    private sealed class SaveOnly : IDisposable
    {
        public SaveOnly(string dir)
        {
            Dir = dir;
            // Log already exists here, because property initialisers run before the constructor
            // body. The manager is the single component put into the tree, with no screens or
            // content around it.
            Rt = new GameRuntime(new RuntimeOptions { AssetsRoot = Repo.Assets, DataDir = dir, Log = Log });
            Manager = Rt.Tree.AddRoot(new Node("SaveManager")).AddComponent<SaveManager>();
        }

        public string Dir { get; }
        public MemoryLog Log { get; } = new();
        public GameRuntime Rt { get; }
        public SaveManager Manager { get; }

        public void Dispose() => Rt.Dispose();
    }

    private static string NewDataDir() => Directory.CreateTempSubdirectory("save-fuzz-").FullName;

    [Fact]
    public void Every_truncation_of_a_real_save_is_read_from_the_backup_unchanged()
    {
        var dir = NewDataDir();
        var original = Canonical(JsonTree.TryParse(RealSave, out var tree, out _) ? tree : null);
        // Lengths run from 0 to one short of the whole, so the last closing brace is missing each
        // time and no cut text is valid JSON.
        for (int length = 0; length < RealSave.Length; length++)
        {
            File.WriteAllText(Path.Combine(dir, "save.json"), RealSave[..length]);
            // Both files are laid out afresh in each round, because loading repairs save.json from
            // the backup, as the last check of the loop demands.
            File.WriteAllText(Path.Combine(dir, "save_backup.json"), RealSave);
            using var s = new SaveOnly(dir);
            s.Manager.LoadSave("game_manager");
            // Trees are compared by their written text, and the cut length in the message names
            // the failing prefix.
            Assert.True(original == Canonical(s.Manager.loadedSave), $"cut at {length}");
            Assert.Equal(RealSave, File.ReadAllText(Path.Combine(dir, "save.json")));
        }
    }

    [Fact]
    public void Every_truncation_without_a_backup_reads_as_no_save_and_never_throws()
    {
        var dir = NewDataDir();
        for (int length = 0; length < RealSave.Length; length++)
        {
            File.WriteAllText(Path.Combine(dir, "save.json"), RealSave[..length]);
            using var s = new SaveOnly(dir);
            // Null is how LoadSave reports that there is no entry to read; the test puts no backup
            // in the folder that could supply one.
            Assert.Null(s.Manager.LoadSave("game_manager"));
        }
    }

    [Fact]
    public void Mutated_records_never_throw_and_every_sound_record_survives_the_repair()
    {
        var rng = new Random(Seed);
        var log = new MemoryLog();
        for (int round = 0; round < 3000; round++)
        {
            // Each round damages the intact save once, so damage does not pile up, while the
            // shared rng moves on and makes the rounds differ.
            var text = Mutate(RealSave, rng);
            if (!JsonTree.TryParse(text, out var root, out _)) continue;
            // The damage may have removed game_manager or changed its kind. Get accepts a null
            // map, so list becomes null and the repair is tried on that as well.
            var entry = Get(root as IDictionary<string, object?>, "game_manager") as IDictionary<string, object?>;
            var list = Get(entry, "level_save_data");

            var repaired = LevelSaveRecords.Read(list, log);

            // A doubled record is yielded twice, and the one kept under that number must be no
            // poorer than either copy.
            foreach (var (number, record) in SoundRecords(list))
                Assert.True(repaired.TryGetValue(number, out var kept) && NotPoorer(kept, record), $"record {number} lost in round {round}: {text}");
            Assert.All(repaired.Keys, k => Assert.InRange(k, 0, LevelSaveRecords.MaxLevelNumber));
            Assert.Equal(repaired.Keys.Order(), repaired.Keys);
        }
    }

    public static TheoryData<int> Rounds => new() { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11 };

    /// <summary>The whole game on a mutated save: it starts, and what it writes back holds every sound record and counter.</summary>
    [Theory]
    [MemberData(nameof(Rounds))]
    public void A_started_game_on_a_mutated_save_writes_back_nothing_poorer(int round)
    {
        // Round 0 puts a byte-order mark in front, round 1 puts a list nested 70 deep before the
        // records, and the other rounds apply two random damages.
        var rng = new Random(Seed + round);
        var text = round switch
        {
            0 => "\uFEFF" + RealSave,
            1 => RealSave.Replace("\"level_save_data\":[", "\"level_save_data\":[" + new string('[', 70) + new string(']', 70) + ","),
            _ => Mutate(Mutate(RealSave, rng), rng),
        };
        var dir = NewDataDir();
        // The encoding adds no mark of its own, so the one in round 0 comes from the text alone.
        // It is trimmed before the next parse, which needs plain JSON.
        File.WriteAllText(Path.Combine(dir, "save.json"), text, new UTF8Encoding(false));
        JsonTree.TryParse(text.TrimStart('\uFEFF'), out var before, out _);

        using (var g = new GameHarness(dataDir: dir))
        {
            g.StartToTitle();
            g.Quit();
        }
        Assert.True(JsonTree.TryParse(File.ReadAllText(Path.Combine(dir, "save.json")), out var after, out _));

        var entryBefore = Get(before as IDictionary<string, object?>, "game_manager") as IDictionary<string, object?>;
        var entryAfter = (IDictionary<string, object?>)((IDictionary<string, object?>)after!)["game_manager"]!;
        // ToDictionary throws on a repeated key, so this also checks that no case was written
        // twice.
        var recordsAfter = SoundRecords(entryAfter["level_save_data"]).ToDictionary(r => r.Number, r => r.Record);
        foreach (var (number, record) in SoundRecords(Get(entryBefore, "level_save_data")))
            Assert.True(recordsAfter.TryGetValue(number, out var kept) && NotPoorer(kept, record), $"record {number} lost: {text}");
        // Without a game_manager object in the input there are no counters to compare.
        if (entryBefore == null) return;
        // A counter is compared only if the input held it as a whole number within int range;
        // after other damage no particular value is expected.
        foreach (var counter in new[] { "hint_count", "review_count", "last_level_completed", "last_section_completed" })
            if (Get(entryBefore, counter) is long value && value is >= int.MinValue and <= int.MaxValue)
                Assert.Equal(value, entryAfter[counter]);
    }

    [Fact]
    public void A_folder_in_place_of_both_files_starts_a_new_game_and_harms_nothing()
    {
        var dir = NewDataDir();
        // The inner folder makes save.json a directory with contents, which must still be there
        // after the quit.
        Directory.CreateDirectory(Path.Combine(dir, "save.json", "inside"));
        Directory.CreateDirectory(Path.Combine(dir, "save_backup.json"));
        using var g = new GameHarness(dataDir: dir);
        g.StartToTitle();
        g.Quit();
        Assert.True(Directory.Exists(Path.Combine(dir, "save.json", "inside")));
        Assert.True(g.Log.Has("save failed"));
        // Starting and quitting may try to save more than once, yet the failure is to be logged a
        // single time.
        Assert.Equal(1, g.Log.Count("save failed"));
        Assert.Empty(Directory.GetFiles(dir, "*.tmp"));
    }

    // One random damage: a value of another kind, a huge number, a deleted or doubled record, deep nesting, a cut.
    private static string Mutate(string text, Random rng)
    {
        // Text that cannot be parsed is returned as it came, so applying Mutate twice is possible
        // whatever the first pass produced.
        if (!JsonTree.TryParse(text, out var root, out _) || root == null) return text;
        var containers = new List<object>();
        // All containers are collected before one is changed, and the root is among them, so for a
        // save there is at least one to choose.
        Walk(root, containers);
        var target = containers[rng.Next(containers.Count)];
        object?[] kinds = ["x", 0L, -1L, 99999999999L, long.MaxValue, 1e300, 2.5, true, null, new List<object?>(), new Dictionary<string, object?>(), Deep(rng.Next(5, 40))];
        // An empty object or list matches neither case and is written back unchanged.
        switch (target)
        {
            case Dictionary<string, object?> map when map.Count > 0:
                var key = map.Keys.ElementAt(rng.Next(map.Count));
                // One time in five the key is removed; otherwise its value is replaced, possibly
                // by null or by another kind.
                if (rng.Next(5) == 0) map.Remove(key);
                else map[key] = kinds[rng.Next(kinds.Length)];
                break;
            case List<object?> list when list.Count > 0:
                int i = rng.Next(list.Count);
                switch (rng.Next(3))
                {
                    case 0: list.RemoveAt(i); break;
                    // The copy goes in at an index below the old count, so it can land before or
                    // beside its twin but not behind the last element.
                    case 1: list.Insert(rng.Next(list.Count), list[i]); break;
                    default: list[i] = kinds[rng.Next(kinds.Length)]; break;
                }
                break;
        }
        return SaveJson.Write(root);
    }

    private static object Deep(int depth)
    {
        // Wraps an empty list depth times: Deep(2) gives [[[]]], three lists in all.
        object node = new List<object?>();
        for (int i = 0; i < depth; i++) node = new List<object?> { node };
        return node;
    }

    private static void Walk(object? node, List<object> into)
    {
        // Plain values match no case and end the recursion.
        switch (node)
        {
            case Dictionary<string, object?> map:
                into.Add(map);
                foreach (var v in map.Values) Walk(v, into);
                break;
            case List<object?> list:
                into.Add(list);
                foreach (var v in list) Walk(v, into);
                break;
        }
    }

    /// <summary>The records of a list that are whole and sound: what the repair must keep.</summary>
    private static IEnumerable<(int Number, LevelSaveData Record)> SoundRecords(object? list)
    {
        // The checks are strict, since a record yielded here must survive. Numbers have to be
        // long, so 2.5 or 1e300 rules a record out, as does a status outside 0 to 3 or a hint that
        // is not text. stage_id is not looked at.
        if (list is not IList<object?> items) yield break;
        foreach (var item in items)
        {
            if (item is not IDictionary<string, object?> r) continue;
            if (Get(r, "level_number") is not long n || n is < 0 or > LevelSaveRecords.MaxLevelNumber) continue;
            if (Get(r, "status") is not long status || status is < 0 or > 3) continue;
            if (Get(r, "clearLevel") is not long clear || clear is < 0 or > int.MaxValue) continue;
            if (Get(r, "hint") is not string hint) continue;
            yield return ((int)n, new LevelSaveData { status = (int)status, clearLevel = (int)clear, hints = hint });
        }
    }

    private static bool NotPoorer(LevelSaveData kept, LevelSaveData was)
    {
        // The stored numbers do not follow progress (open is 0, locked is 1), so they are ranked
        // first. A higher rank settles it: cleared with clearLevel 2 beats open with 3. On equal
        // rank clearLevel decides, and hints are not compared.
        static int Rank(StageStatus s) => s switch { StageStatus.Clear => 3, StageStatus.Open => 2, StageStatus.Lock => 1, _ => 0 };
        if (Rank(kept.Status) != Rank(was.Status)) return Rank(kept.Status) > Rank(was.Status);
        return kept.clearLevel >= was.clearLevel;
    }

    private static string Canonical(object? tree) => SaveJson.Write(tree);

    /// <summary>
    /// A missing map, a missing key and a stored null all give null, which lets callers chain
    /// lookups through damaged trees.
    /// </summary>
    private static object? Get(IDictionary<string, object?>? map, string key) => map != null && map.TryGetValue(key, out var v) ? v : null;
}
