namespace Desktop.Tests;

public class HostOptionsTests
{
    [Fact]
    public void Reads_every_option_in_both_spellings()
    {
        Assert.True(HostOptions.TryParse(
            ["--data-dir", "d", "--content-url=https://example.test/c.json", "--content-dir", "c",
             "--seconds", "2.5", "--screenshot=s.png", "--script", "x.txt", "--debug"], out var o, out var error), error);
        Assert.Equal(new HostOptions
        {
            DataDir = "d", ContentUrl = "https://example.test/c.json", ContentDir = "c", Seconds = 2.5,
            ScreenshotPath = "s.png", ScriptPath = "x.txt", Debug = true,
        }, o);
        Assert.True(o.FixedStep);
    }

    [Fact]
    public void No_arguments_run_in_real_time()
    {
        Assert.True(HostOptions.TryParse([], out var o, out _));
        Assert.False(o.FixedStep);
        Assert.Null(o.Seconds);
    }

    [Theory]
    [InlineData("unknown option: --fast", "--fast")]
    [InlineData("unknown option: run", "run")]
    [InlineData("--seconds needs a value", "--seconds")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--seconds needs a number of seconds, not 'soon'", "--seconds", "soon")]
    [InlineData("--seconds needs a number of seconds, not '-1'", "--seconds", "-1")]
    [InlineData("--seconds needs a number of seconds, not 'NaN'", "--seconds", "NaN")]
    public void Refuses_bad_command_lines(string message, params string[] args)
    {
        Assert.False(HostOptions.TryParse(args, out _, out var error));
        Assert.Equal(message, error);
    }

    [Fact]
    public void Help_wins_over_the_rest()
    {
        Assert.True(HostOptions.TryParse(["--seconds", "1", "--help"], out var o, out _));
        Assert.True(o.ShowHelp);
    }
}
