/*
 * Pins down what the command-line parser accepts, the exact message for what it refuses, and the
 * layout of the usage text.
 */
namespace Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        Assert.True(HostOptions.TryParse(
            ["--data-dir", "d", "--content-url=https://example.test/c.json", "--content-dir", "c",
             "--seconds", "2.5", "--screenshot=s.png", "--script", "x.txt", "--shots", "p", "--debug", "--verbose"], out var o, out var error), error);
        // The whole object is compared, so an option that ended up in the wrong property fails
        // here too.
        Assert.Equal(new HostOptions
        {
            DataDir = "d", ContentUrl = "https://example.test/c.json", ContentDir = "c", Seconds = 2.5,
            ScreenshotPath = "s.png", ScriptPath = "x.txt", ShotsDir = "p", Debug = true, Verbose = true,
        }, o);
        // The run has a length in seconds here; with no arguments, as in the next test, the same
        // property is false.
        Assert.True(o.FixedStep);
    }

    [Fact]
    public void No_arguments_run_in_real_time()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.False(o.FixedStep);
        Assert.Null(o.Seconds);
    }

    /// <summary>
    /// The first value is the expected message and the rest become the argument array, so the last
    /// token of a row can be the one left unread.
    /// </summary>
    [Theory]
    [InlineData("unknown option: --fast", "--fast")]
    [InlineData("unknown option: run", "run")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--seconds needs a number of seconds, not 'soon'", "--seconds", "soon")]
    [InlineData("--seconds needs a number of seconds, not '-1'", "--seconds", "-1")]
    [InlineData("--seconds needs a number of seconds, not 'NaN'", "--seconds", "NaN")]
    // The next option is never taken for a value, a switch takes none, and nothing reads arguments from a file.
    [InlineData("--data-dir needs a value", "--data-dir", "--seconds", "1")]
    [InlineData("unknown option: true", "--debug=true")]
    [InlineData("unknown option: @args.txt", "@args.txt")]
    [InlineData("unknown option: [suggest]", "[suggest]")]
    public void Refuses_bad_command_lines(string message, params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Help_wins_over_the_rest()
    {
        // Both the bad number and the unknown option are errors on their own, as the rows above
        // show, and they come before -h; parsing must still succeed.
        Assert.True(HostOptions.TryParse(["--seconds", "soon", "--fast", "-h"], out var o, out _));
        Assert.True(o.ShowHelp);
    }

    [Fact]
    public void The_usage_names_the_game_and_its_version_above_every_option()
    {
        // The lines are found by position: the title is first and the usage line third. The help
        // line is sought two above the folder heading, which leaves one line between them; without
        // that heading the index would be negative and the test would throw.
        var lines = HostOptions.Usage.Split('\n');
        Assert.StartsWith("謎解き事件簿 1.", lines[0]);
        Assert.Equal("Usage: Desktop [options]", lines[2]);
        // The options end with --help; the per-user data folders follow them.
        Assert.Equal("  --help              this text", lines[Array.IndexOf(lines, "The per-user data folder:") - 2]);
        Assert.Contains("  --seconds S         run S seconds of game time, then quit", lines);
    }
}
