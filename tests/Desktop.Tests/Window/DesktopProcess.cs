using System.Diagnostics;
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

    /// <summary>The built game with <paramref name="args"/>, its output redirected.</summary>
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

    public static (int ExitCode, string Output) Run(params string[] args)
    {
        using var process = Process.Start(StartInfo(args))!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not quit within two minutes:\n" + stdout.Result + stderr.Result);
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    public static ImageResult ReadPng(string path)
    {
        using var stream = File.OpenRead(path);
        return ImageResult.FromStream(stream, ColorComponents.RedGreenBlueAlpha);
    }
}
