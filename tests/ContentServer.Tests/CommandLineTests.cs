/*
 * Calls Program.TryParse directly, with no server running: bad arguments must return false with a
 * reason holding the expected text, while --data-dir alone leaves the port and the content folder
 * at their defaults.
 */
namespace ContentServer.Tests;

public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--port" }, "--port needs a value")]
    [InlineData(new[] { "--port", "70000" }, "not a port number")]
    [InlineData(new[] { "--port", "http" }, "not a port number")]
    [InlineData(new[] { "--verbose", "yes" }, "unknown option: --verbose")]
    public void BadArgumentsAreRefusedWithAReason(string[] args, string reason)
    {
        Assert.False(Program.TryParse(args, new ConcurrentLog(), out _, out string? error));
        Assert.Contains(reason, error);
    }

    [Fact]
    public void DefaultsAreTheRepositoryContentAndPort5443()
    {
        string dataDir = Directory.CreateTempSubdirectory("content-server-args-").FullName;
        try
        {
            Assert.True(Program.TryParse(["--data-dir", dataDir], new ConcurrentLog(), out ContentServerOptions? options, out _));

            Assert.Equal(5443, options.Port);
            Assert.Equal(dataDir, options.DataDir);
            // The default folder is recognised by what lies beside it, Game.slnx in its parent, so
            // no absolute path is needed here.
            Assert.True(File.Exists(Path.Combine(options.ContentDir, "..", "Game.slnx")));
        }
        finally
        {
            Directory.Delete(dataDir, recursive: true);
        }
    }
}
