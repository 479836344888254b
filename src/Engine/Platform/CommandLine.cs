using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using System.Text;

namespace Engine.Platform;

/// <summary>
/// A program's options, read by System.CommandLine and refused in our own words ("unknown option: --x",
/// "--x needs a value"), with a usage text that puts the version on top. The game and the content server
/// both declare their options here, so the two read and refuse a command line alike. Values come as
/// "--name VALUE" or "--name=VALUE"; --help (-h) wins over everything else.
/// </summary>
public sealed class CommandLine
{
    private readonly RootCommand _root = new();
    private readonly string _program;
    private readonly Option<bool> _help;

    // "@file" is an argument like any other, never a file whose lines become arguments.
    private static readonly ParserConfiguration Plain = new() { ResponseFileTokenReplacer = null };

    public CommandLine(string program)
    {
        _program = program;
        // The parser's own help, version and directives print texts of their own; ours replace them.
        _root.Options.Clear();
        _root.Directives.Clear();
        _help = Flag("--help", "this text", "-h");
    }

    /// <summary>A switch without a value.</summary>
    public Option<bool> Flag(string name, string description, params string[] aliases)
    {
        var option = new Option<bool>(name, aliases) { Description = description, Arity = ArgumentArity.Zero };
        _root.Options.Add(option);
        return option;
    }

    /// <summary>An option with a value that may not be empty.</summary>
    public Option<string?> Text(string name, string valueName, string description) =>
        Value<string>(name, valueName, description, text => text, _ => "");

    /// <summary>
    /// An option whose value <paramref name="read"/> turns into a <typeparamref name="T"/>, or null when it
    /// cannot; then <paramref name="refusal"/> says why, given the text.
    /// </summary>
    public Option<T?> Value<T>(string name, string valueName, string description, Func<string, T?> read, Func<string, string> refusal)
    {
        var option = new Option<T?>(name)
        {
            Description = description,
            HelpName = valueName,
            // No value at all is ours to word, so the parser lets it through to the reader below.
            Arity = ArgumentArity.ZeroOrOne,
            CustomParser = result =>
            {
                string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
                if (text.Length == 0)
                {
                    result.AddError($"{name} needs a value");
                    return default;
                }
                T? value = read(text);
                if (value == null) result.AddError(refusal(text));
                return value;
            },
        };
        _root.Options.Add(option);
        return option;
    }

    /// <summary>"Usage: NAME [options]" and one line per option, under the program's title and version.</summary>
    public string Usage
    {
        get
        {
            var text = new StringBuilder();
            text.Append(CultureInfo.InvariantCulture, $"{ProgramVersion.Title} {ProgramVersion.Text}\n\n");
            text.Append(CultureInfo.InvariantCulture, $"Usage: {_program} [options]\n\n");
            // --help is declared first so that it is always there, and listed last.
            foreach (var option in _root.Options.Where(o => o != _help).Append(_help))
            {
                string left = option.HelpName != null ? $"{option.Name} {option.HelpName}" : option.Name;
                text.Append(CultureInfo.InvariantCulture, $"  {left,-18}  {option.Description}\n");
            }
            return text.ToString().TrimEnd('\n');
        }
    }

    /// <summary>Reads the arguments: the values, or the first reason they are refused. --help anywhere is never refused.</summary>
    public CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var result = _root.Parse(args, Plain);
        if (result.GetValue(_help)) return new CommandLineResult(result, ShowHelp: true, Error: null);
        // A word where an option should be (a stray value, a misspelt name, a "[directive]") is an unknown option.
        string? stray = result.UnmatchedTokens.FirstOrDefault()
            ?? result.Tokens.FirstOrDefault(t => t.Type == TokenType.Directive)?.Value;
        if (stray != null) return new CommandLineResult(result, false, "unknown option: " + stray);
        if (result.Errors.Count > 0) return new CommandLineResult(result, false, result.Errors[0].Message);
        return new CommandLineResult(result, false, null);
    }
}
