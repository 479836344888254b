using System.Globalization;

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
    public bool Debug { get; init; }

    /// <summary>Shows the engine's demo scene instead of the game (for checking the renderer).</summary>
    public bool Demo { get; init; }

    public bool ShowHelp { get; init; }

    /// <summary>Called when the player presses Escape, as a back button on the screen would be; null only logs it.</summary>
    public Action? BackRequested { get; init; }

    /// <summary>A script or a time limit makes the run repeatable: every frame is exactly 1/60 s of game time.</summary>
    public bool FixedStep => Seconds != null || ScriptPath != null;

    public const string Usage =
        $"""
        Usage: Desktop [options]

          --data-dir DIR      folder for the save file, preferences and log (default: the per-user data folder, below)
          --content-url URL   address of the content document
          --content-dir DIR   serve the content documents from this folder
          --seconds S         run S seconds of game time, then quit
          --screenshot FILE   write what the window shows to a PNG when quitting
          --script FILE       play a script: wait SECONDS, tap X Y, tap PATH, key NAME, shot FILE
          --debug             show the answer regions, more log lines, frame rate in the title
          --demo              show the engine's demo scene instead of the game
          --help              this text

        The per-user data folder:
        {Engine.Platform.DataFolder.DefaultPlaces}
        """;

    /// <summary>Reads the arguments; false with a message for an unknown option or a bad value.</summary>
    public static bool TryParse(IReadOnlyList<string> args, out HostOptions options, out string error)
    {
        options = new HostOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 0)
            {
                value = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            switch (arg)
            {
                case "--help" or "-h":
                    options = options with { ShowHelp = true };
                    continue;
                case "--demo":
                    options = options with { Demo = true };
                    continue;
                case "--debug":
                    options = options with { Debug = true };
                    continue;
                case "--data-dir" or "--content-url" or "--content-dir" or "--seconds" or "--screenshot" or "--script":
                    break;
                default:
                    error = $"unknown option: {args[i]}";
                    return false;
            }

            if (value == null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{arg} needs a value";
                    return false;
                }
                value = args[++i];
            }
            if (value.Length == 0)
            {
                error = $"{arg} needs a value";
                return false;
            }

            switch (arg)
            {
                case "--data-dir": options = options with { DataDir = value }; break;
                case "--content-url": options = options with { ContentUrl = value }; break;
                case "--content-dir": options = options with { ContentDir = value }; break;
                case "--screenshot": options = options with { ScreenshotPath = value }; break;
                case "--script": options = options with { ScriptPath = value }; break;
                case "--seconds":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) || !double.IsFinite(s) || s < 0)
                    {
                        error = $"--seconds needs a number of seconds, not '{value}'";
                        return false;
                    }
                    options = options with { Seconds = s };
                    break;
            }
        }
        if (!options.ShowHelp && options.DataDir != null && DataDirOption.Validate(options.DataDir) is { } problem)
        {
            error = problem;
            return false;
        }
        return true;
    }
}
