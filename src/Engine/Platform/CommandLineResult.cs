using System.CommandLine;

namespace Engine.Platform;

/// <summary>What <see cref="CommandLine.Parse"/> read: the parser's result, whether help was asked for, and the first refusal.</summary>
public sealed record CommandLineResult(ParseResult Parsed, bool ShowHelp, string? Error)
{
    public T? Get<T>(Option<T?> option) => Parsed.GetValue(option);
    public bool Get(Option<bool> option) => Parsed.GetValue(option);
}
