/*
 * Checks the preferences store against real files in a temporary folder that each test gets for
 * itself. Values are set in memory and reach the file on Save, so the tests open a second store on
 * the same path to see what was really written. Broken files and failed writes must show up in the
 * log and not as exceptions.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class PreferencesTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("prefs-test-").FullName;
    private readonly MemoryLog _log = new();

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>
    /// The "sub" folder does not exist at first, so Save has to create it, and a test that writes
    /// the file by hand must do so too.
    /// </summary>
    private string PrefsPath => Path.Combine(_dir, "sub", "prefs.json");

    [Fact]
    public void Values_survive_a_save_and_a_fresh_load_each_as_its_own_kind()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("CPE_CLEAR_3", 1);
        prefs.SetInt("min", int.MinValue);
        prefs.SetFloat("volume", 0.1f);
        // JSON has no number for NaN, so it needs its own way through the file. NaN is not equal
        // to itself, hence the IsNaN check after loading.
        prefs.SetFloat("odd", float.NaN);
        prefs.SetString("name", "探偵 \"quoted\" \\ ");
        prefs.SetString("gone", "x");
        prefs.DeleteKey("gone");
        prefs.Save();

        var again = new Preferences(PrefsPath, _log);

        Assert.Equal(1, again.GetInt("CPE_CLEAR_3"));
        Assert.Equal(int.MinValue, again.GetInt("min"));
        Assert.Equal(0.1f, again.GetFloat("volume"));
        Assert.True(float.IsNaN(again.GetFloat("odd")));
        Assert.Equal("探偵 \"quoted\" \\ ", again.GetString("name"));
        Assert.False(again.HasKey("gone"));
        Assert.Equal(0, again.GetInt("CPE_CLEAR_4"));
        Assert.Equal(5, again.GetInt("CPE_CLEAR_4", 5));
        // Another kind than the stored one reads as the default.
        Assert.Equal(0, again.GetInt("volume"));
        Assert.Equal("", again.GetString("CPE_CLEAR_3"));
        // Missing keys and reads of another kind are normal and log nothing.
        Assert.Empty(_log.Lines);
        // The preferences file is the only one left, so a save leaves no temporary file beside it.
        Assert.Equal([PrefsPath], Directory.GetFiles(Path.GetDirectoryName(PrefsPath)!));
    }

    [Fact]
    public void Nothing_reaches_the_file_before_save()
    {
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("a", 1);
        Assert.False(new Preferences(PrefsPath, _log).HasKey("a"));
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData("[1,2,3]")]
    [InlineData("")]
    public void A_corrupt_file_logs_and_starts_empty_and_the_next_save_repairs_it(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        File.WriteAllText(PrefsPath, content);

        var prefs = new Preferences(PrefsPath, _log);
        Assert.False(prefs.HasKey("a"));
        Assert.Contains(_log.Lines, l => l.StartsWith("E ") && l.Contains("corrupt"));

        // Loading only starts empty; the broken file is replaced when Save writes the new values.
        prefs.SetInt("a", 2);
        prefs.Save();
        Assert.Equal(2, new Preferences(PrefsPath, _log).GetInt("a"));
    }

    [Fact]
    public void Entries_of_the_wrong_kind_in_a_hand_edited_file_are_skipped_with_a_warning()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(PrefsPath)!);
        // Three things are wrong here, which gives the three warnings: "text" holds a string,
        // "huge" exceeds the int maximum of 2147483647, and "strings" is not an object. The valid
        // entries beside them still load, and a whole number is accepted as a float.
        File.WriteAllText(PrefsPath, """{"ints":{"ok":3,"text":"3","huge":99999999999},"floats":{"f":2},"strings":"nope"}""");

        var prefs = new Preferences(PrefsPath, _log);

        Assert.Equal(3, prefs.GetInt("ok"));
        Assert.False(prefs.HasKey("text"));
        Assert.False(prefs.HasKey("huge"));
        Assert.Equal(2f, prefs.GetFloat("f"));
        Assert.Equal(3, _log.Lines.Count(l => l.StartsWith("W ")));
    }

    [Fact]
    public void A_save_that_cannot_write_is_logged_and_keeps_the_values()
    {
        // A folder where the file should be: the final replace fails.
        Directory.CreateDirectory(PrefsPath);
        var prefs = new Preferences(PrefsPath, _log);
        prefs.SetInt("a", 1);

        prefs.Save();

        Assert.Equal(1, prefs.GetInt("a"));
        Assert.Contains(_log.Lines, l => l.StartsWith("E ") && l.Contains("not saved"));
        // The temporary file must be gone even though it could not take the place of the real one.
        Assert.False(File.Exists(PrefsPath + ".tmp"));
    }
}
