/*
 * Checks how DataFolder treats a folder given on the command line: it is created if missing and
 * used as given, or refused with an exception, and probing it leaves nothing behind.
 */
using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_command_line_folder_is_used_and_created()
    {
        // Neither level exists yet, so the whole chain has to be created.
        var wanted = Path.Combine(_dir, "a", "b");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    /// <summary>
    /// Kinds and not paths, because the data is static and the temporary folder exists only once a
    /// test instance has been made.
    /// </summary>
    public static TheoryData<string> Unusable => new() { "a file", "inside a file", "under /proc" };

    [Theory]
    [MemberData(nameof(Unusable))]
    public void A_command_line_folder_that_cannot_be_used_is_refused_and_nothing_else_is_used(string kind)
    {
        // Other systems have no /proc, so the case ends there without checking anything.
        if (kind == "under /proc" && !OperatingSystem.IsLinux()) return;
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "mine");
        var folder = kind switch
        {
            "a file" => file,
            "inside a file" => Path.Combine(file, "inside"),
            _ => "/proc/no-such-place/data",
        };

        var refused = Assert.Throws<DataFolderException>(() => DataFolder.Resolve(folder, new MemoryLog()));

        Assert.Contains(folder, refused.Message);
        Assert.Equal("mine", File.ReadAllText(file));
        // The user's file is still the only entry, so no substitute folder was made beside it.
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
    }

    [Fact]
    public void The_check_leaves_no_trace_in_a_folder_it_accepts()
    {
        // Null means there is no objection to the folder.
        Assert.Null(DataFolder.Check(_dir));
        Assert.Empty(Directory.GetFileSystemEntries(_dir));
    }
}
