using System.CommandLine;
using System.Globalization;
using Engine.Platform;

namespace Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record HostOptions
{
    public string? DataDir { get; init; }
    public string? ContentUrl { get; init; }
    public string? ContentDir { get; init; }

    /// <summary>Game time to run before quitting; null runs until the window is closed.</summary>
    public double? Seconds { get; init; }

    public string? ScreenshotPath { get; init; }
    public string? ScriptPath { get; init; }

    /// <summary>Where a script's screenshots with a relative name go; null: the data folder.</summary>
    public string? ShotsDir { get; init; }
    public bool Debug { get; init; }

    /// <summary>Shows the engine's demo scene instead of the game (for checking the renderer).</summary>
    public bool Demo { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Called when the player presses Escape, as a back button on the screen would be; null only logs it.</summary>
    public Action? BackRequested { get; init; }

    /// <summary>A script or a time limit makes the run repeatable: every frame is exactly 1/60 s of game time.</summary>
    public bool FixedStep => Seconds != null || ScriptPath != null;

    /// <summary>Every line, info included, on the console too; the log file always has them all.</summary>
    public bool Verbose { get; init; }

    private static readonly CommandLine Line = new("Desktop");
    private static readonly Option<string?> DataDirOption = Line.Text("--data-dir", "DIR", "folder for the save file, preferences and log (default: the per-user data folder, below)");
    private static readonly Option<string?> ContentUrlOption = Line.Text("--content-url", "URL", "address of the content document");
    private static readonly Option<string?> ContentDirOption = Line.Text("--content-dir", "DIR", "serve the content documents from this folder");
    private static readonly Option<double?> SecondsOption = Line.Value<double?>("--seconds", "S", "run S seconds of game time, then quit",
        text => double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && double.IsFinite(s) && s >= 0 ? s : null,
        text => $"--seconds needs a number of seconds, not '{text}'");
    private static readonly Option<string?> ScreenshotOption = Line.Text("--screenshot", "FILE", "write what the window shows to a PNG when quitting");
    private static readonly Option<string?> ScriptOption = Line.Text("--script", "FILE", "play a script: wait SECONDS, tap X Y, tap PATH, key NAME, shot FILE");
    private static readonly Option<string?> ShotsOption = Line.Text("--shots", "DIR", "folder for the script's screenshots (default: the data folder)");
    private static readonly Option<bool> DebugOption = Line.Flag("--debug", "show the answer regions, more log lines, frame rate in the title");
    private static readonly Option<bool> DemoOption = Line.Flag("--demo", "show the engine's demo scene instead of the game");
    private static readonly Option<bool> VerboseOption = Line.Flag("--verbose", "every log line on the console too (the log file has them all)");

    public static string Usage => Line.Usage + "\n\nThe per-user data folder:\n" + DataFolder.DefaultPlaces;

    /// <summary>Reads the arguments; false with a message for an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        var read = Line.Parse(args);
        error = read.Error ?? "";
        if (read.ShowHelp)
        {
            options = new HostOptions { ShowHelp = true };
            return true;
        }
        if (read.Error != null) return false;

        options = new HostOptions
        {
            DataDir = read.Get(DataDirOption),
            ContentUrl = read.Get(ContentUrlOption),
            ContentDir = read.Get(ContentDirOption),
            Seconds = read.Get(SecondsOption),
            ScreenshotPath = read.Get(ScreenshotOption),
            ScriptPath = read.Get(ScriptOption),
            ShotsDir = read.Get(ShotsOption),
            Debug = read.Get(DebugOption),
            Demo = read.Get(DemoOption),
            Verbose = read.Get(VerboseOption),
        };
        if (options.DataDir != null && DataDirCheck.Validate(options.DataDir) is { } problem)
        {
            error = problem;
            return false;
        }
        return true;
    }
}
