using Engine.Platform;

namespace Engine.Tests.Platform;

public sealed class DataFolderTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("data-test-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    [Fact]
    public void The_command_line_folder_is_used_and_created()
    {
        var wanted = Path.Combine(_dir, "a", "b");
        Assert.Equal(wanted, DataFolder.Resolve(wanted));
        Assert.True(Directory.Exists(wanted));
    }

    [Fact]
    public void A_command_line_folder_that_cannot_be_made_is_logged_and_another_is_used()
    {
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "");
        var log = new MemoryLog();

        var chosen = DataFolder.Resolve(Path.Combine(file, "inside"), log);

        Assert.True(Directory.Exists(chosen));
        Assert.EndsWith(DataFolder.AppFolderName, chosen);
        Assert.True(log.Has("cannot use data folder"));
    }
}
