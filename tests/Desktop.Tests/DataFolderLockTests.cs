/*
 * Checks the data folder from two sides: the lock that keeps a second holder out, and the command
 * line's handling of the folder it is given. Both work in a temporary folder created for each test
 * and deleted on disposal.
 */
namespace Desktop.Tests;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("folder-lock-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void A_folder_is_held_by_one_game_at_a_time_and_free_again_once_it_lets_go()
    {
        using (var first = DataFolderLock.TryTake(_dir, out _))
        {
            Assert.NotNull(first);
            // Asked from the same process while the first lock is still held, so the refusal does
            // not depend on there being two processes.
            Assert.Null(DataFolderLock.TryTake(_dir, out var problem));
            Assert.Contains("in use by another game window", problem);
        }
        using var again = DataFolderLock.TryTake(_dir, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void The_command_line_refuses_a_data_dir_that_cannot_be_used_and_makes_a_new_one()
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");

        Assert.False(HostOptions.TryParse(["--data-dir", file], out _, out var error));
        Assert.StartsWith("--data-dir: ", error);
        // A path below a regular file can never be made into a folder, so creating it on demand
        // has to fail as a parse error.
        Assert.False(HostOptions.TryParse(["--data-dir", Path.Combine(file, "below")], out _, out _));

        var fresh = Path.Combine(_dir, "new", "folder");
        Assert.True(HostOptions.TryParse(["--data-dir", fresh], out var options, out _));
        Assert.Equal(fresh, options.DataDir);
        Assert.True(Directory.Exists(fresh));
    }

    [Fact]
    public void The_help_says_where_the_default_folder_is_on_each_system()
    {
        Assert.Matches(@"Linux +~/\.local/share/murder-puzzle", HostOptions.Usage);
        Assert.Matches(@"Windows +%LOCALAPPDATA%\\murder-puzzle", HostOptions.Usage);
        Assert.Matches(@"macOS +~/Library/Application Support/murder-puzzle", HostOptions.Usage);
    }
}
