/*
 * Checks how typed values are read from a parsed JSON dictionary and what is logged when that
 * fails. GetData converts the stored value to the wanted type or returns false with a warning and
 * a dump of the object; DumpLog writes that dump. These calls take no log, so a runtime from
 * NewGame must be alive for their lines to reach the MemoryLog that the tests read.
 */
using Engine.Core;
using Game.Content;
using Game.Tests.Support;

namespace Game.Tests.Content;

public class JsonUtilityVeskTests
{
    /// <summary>
    /// The caller disposes the runtime; the log is returned beside it for the assertions.
    /// </summary>
    private static (MemoryLog log, GameRuntime rt) NewGame()
    {
        var log = new MemoryLog();
        var dir = Directory.CreateTempSubdirectory("vesk-").FullName;
        var rt = new GameRuntime(new RuntimeOptions { AssetsRoot = dir, DataDir = dir, Log = log });
        return (log, rt);
    }

    /// <summary>
    /// Whole numbers are stored as long, so reading "n" as int needs a conversion, and "big" is too
    /// large for one.
    /// </summary>
    private static Dictionary<string, object?> Data() => new()
    {
        ["n"] = 3L,
        ["s"] = "text",
        ["nothing"] = null,
        ["big"] = long.MaxValue,
        ["nested"] = new Dictionary<string, object?> { ["inner"] = new List<object?> { 1L, "two" } },
    };

    [Fact]
    public void Converts_numbers_and_accepts_null_for_reference_types()
    {
        var (log, rt) = NewGame();
        using (rt)
        {
            Assert.True(JsonUtility_Vesk.GetData<int>(Data(), "n", out var n));
            Assert.Equal(3, n);
            Assert.True(JsonUtility_Vesk.GetData<string>(Data(), "nothing", out var s));
            Assert.Null(s);
            // A nullable int accepts the null that a plain int refuses in the failure rows below.
            Assert.True(JsonUtility_Vesk.GetData<int?>(Data(), "nothing", out var maybe));
            Assert.Null(maybe);
            Assert.DoesNotContain(log.Lines, l => l.StartsWith("W "));
        }
    }

    /// <summary>
    /// Wrong type, null for a value type, missing key and overflow, in that order. The last text
    /// stops at "e=" because the exception's own words follow.
    /// </summary>
    [Theory]
    [InlineData("s", typeof(int), "JsonUtility#GetData not match type. needType=System.Int32 valueType=System.String key=[s]")]
    [InlineData("nothing", typeof(int), "JsonUtility#GetData value is null. needType=System.Int32 key=[nothing]")]
    [InlineData("absent", typeof(string), "JsonUtility#GetData not found key=[absent]")]
    [InlineData("big", typeof(int), "JsonUtility#GetData fail type=System.Int32 key=[big] e=")]
    public void Failures_warn_give_false_and_dump_the_object(string key, Type type, string warning)
    {
        var (log, rt) = NewGame();
        using (rt)
        {
            Assert.False(JsonUtility_Vesk.GetData(type, Data(), key, out var value));
            // The out value is set on failure too, to whatever GetDefaultValue gives for the type.
            Assert.Equal(JsonUtility_Vesk.GetDefaultValue(type), value);
            Assert.True(log.Has(warning), string.Join("\n", log.Lines));
            // This general line comes in addition to the specific one. Its two spaces before "key"
            // set it apart from the overflow text.
            Assert.True(log.Has($"JsonUtility#GetData fail type={type}  key=[{key}]"));
            Assert.True(log.Has("===== START ========================="));
        }
    }

    [Fact]
    public void Dump_indents_nested_collections_by_four_spaces()
    {
        var (log, rt) = NewGame();
        using (rt)
        {
            JsonUtility_Vesk.DumpLog(Data(), "");
            // Cuts off the two-character level mark, such as "W ".
            var lines = log.Lines.Select(l => l[2..]).ToList();
            int start = lines.IndexOf("===== START =========================");
            Assert.Equal("  key[n] = [3] Int64", lines[start + 1]);
            Assert.Contains("  key[nothing] = [] null", lines);
            Assert.Contains("    ----- start -------------------------", lines);
            Assert.Contains("        ----- start -------------------------", lines);
            // The list lies two levels down, so its frame is indented by 8, and its entries by 2
            // more.
            Assert.Contains("          0 = [1] Int64", lines);
            Assert.Equal("====== END ========================", lines[^1]);
        }
    }
}
