using System.Diagnostics;
using System.Text;
using StbImageSharp;

namespace Desktop.Tests.Window;

/// <summary>Runs the built game as a player would start it, with a command line, and reads its screenshots.</summary>
public static class DesktopProcess
{
    private static readonly string[] EglPlaces =
    [
        "/usr/lib/x86_64-linux-gnu/libEGL.so.1", "/usr/lib/aarch64-linux-gnu/libEGL.so.1", "/usr/lib64/libEGL.so.1", "/usr/lib/libEGL.so.1",
    ];

    /// <summary>The repository this test build came from (baked in at build time).</summary>
    public static string RepoRoot { get; } =
        typeof(DesktopProcess).Assembly.GetCustomAttributes(typeof(System.Reflection.AssemblyMetadataAttribute), false)
            .Cast<System.Reflection.AssemblyMetadataAttribute>()
            .First(a => a.Key == "RepoRoot").Value!;

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static bool CanOpenWindow => HasDisplay || EglPlaces.Any(File.Exists);

    /// <summary>A run that prints nothing for this long is hung; a slow machine still prints a line every few seconds.</summary>
    public static readonly TimeSpan StallLimit = TimeSpan.FromMinutes(2);

    /// <summary>However busy the machine, a run that still goes on after this is stopped.</summary>
    public static readonly TimeSpan RunLimit = TimeSpan.FromMinutes(15);

    /// <summary>Runs the game with every log line on its console (--verbose), where the tests read them.</summary>
    public static (int ExitCode, string Output) Run(params string[] args) => RunExactly([.. args, "--verbose"]);

    /// <summary>
    /// Runs the game with these arguments and no others. A loaded machine makes a scripted run slow, not
    /// different (its frames are fixed steps), so the run is stopped only when its output stalls.
    /// </summary>
    public static (int ExitCode, string Output) RunExactly(IReadOnlyList<string> args)
    {
        var info = StartInfo(args);
        var output = new StringBuilder();
        var lastOutput = Stopwatch.StartNew();
        void Append(string? line)
        {
            if (line == null) return;
            lock (output)
            {
                output.AppendLine(line);
                lastOutput.Restart();
            }
        }

        using var process = new Process { StartInfo = info };
        process.OutputDataReceived += (_, e) => Append(e.Data);
        process.ErrorDataReceived += (_, e) => Append(e.Data);
        process.Start();
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var running = Stopwatch.StartNew();
        while (!process.WaitForExit(TimeSpan.FromSeconds(1)))
        {
            TimeSpan quiet;
            lock (output) quiet = lastOutput.Elapsed;
            if (quiet < StallLimit && running.Elapsed < RunLimit) continue;
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            lock (output)
                throw new TimeoutException($"the game printed nothing for {quiet.TotalSeconds:0} s ({running.Elapsed.TotalSeconds:0} s in all):\n{output}");
        }
        // The parameterless wait lets the last lines of the output arrive.
        process.WaitForExit();
        lock (output) return (process.ExitCode, output.ToString());
    }

    /// <summary>The built game with exactly <paramref name="args"/>, its output redirected.</summary>
    public static ProcessStartInfo StartInfo(IEnumerable<string> args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Desktop.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        // OpenAL's silent device: the run needs no sound card.
        info.Environment["ALSOFT_DRIVERS"] = "null";
        if (!HasDisplay) info.Environment["SDL_VIDEODRIVER"] = "offscreen";
        return info;
    }

    public static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
