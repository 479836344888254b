using System.Reflection;

namespace Engine.Platform;

/// <summary>The game's name and the version it was built as, for --help and the log's first line.</summary>
public static class ProgramVersion
{
    /// <summary>The name on the title logo and the window.</summary>
    public const string Title = "謎解き事件簿";

    /// <summary>"1.0.0", with the commit it was built from when the build knew it: "1.0.0 (d3c5c6c)".
    /// Every project of the game is built with one version, so the engine's own stands for the program's.</summary>
    public static string Text { get; } = Describe(
        typeof(ProgramVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);

    internal static string Describe(string? informational)
    {
        if (string.IsNullOrEmpty(informational)) return "unknown version";
        int plus = informational.IndexOf('+', StringComparison.Ordinal);
        if (plus < 0) return informational;
        string commit = informational[(plus + 1)..];
        return $"{informational[..plus]} ({commit[..Math.Min(7, commit.Length)]})";
    }
}
