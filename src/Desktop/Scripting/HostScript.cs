/*
 * Turns script text into a list of commands in the order of its lines. Parse cuts comments and
 * blank lines away and hands each remaining line to ParseLine, which chooses the command by the
 * first word and returns null for what it cannot read. Parse logs that null and goes on, so one
 * bad line does not stop the rest.
 */
using System.Globalization;
using System.Numerics;
using Engine.Core;

namespace Desktop.Scripting;

/// <summary>Reads a host script. A line that cannot be read is logged with its number and skipped.</summary>
public static class HostScript
{
    public static List<ScriptCommand> Parse(string text, ILogSink log, string source = "script")
    {
        var commands = new List<ScriptCommand>();
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            int hash = line.IndexOf('#');
            // The cut falls at the first '#' wherever it stands, so "shot a#1.png" asks for "a".
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;

            var command = ParseLine(line, i + 1);
            if (command == null) log.Warning($"{source}:{i + 1}: cannot read '{line}', skipped");
            else commands.Add(command);
        }
        return commands;
    }

    private static ScriptCommand? ParseLine(string line, int number)
    {
        // At most two parts, so a file name after "shot" keeps its inner spaces.
        var parts = line.Split((char[]?)null, 2, StringSplitOptions.RemoveEmptyEntries);
        var verb = parts[0].ToLowerInvariant();
        var rest = parts.Length > 1 ? parts[1].Trim() : "";
        switch (verb)
        {
            case "wait":
                return TryNumber(rest, out var s) && s >= 0 ? new ScriptCommand(ScriptVerb.Wait, number, Seconds: s) : null;
            case "tap":
                if (rest.Length == 0) return null;
                var xy = rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                if (xy.Length == 2 && TryNumber(xy[0], out var x) && TryNumber(xy[1], out var y))
                    return new ScriptCommand(ScriptVerb.TapPoint, number, Point: new Vector2((float)x, (float)y));
                // A lone number, as in "tap 10", is refused as half a point rather than taken for
                // a path.
                if (xy.Length == 1 && !TryNumber(xy[0], out _))
                    return new ScriptCommand(ScriptVerb.TapPath, number, Argument: xy[0]);
                return null;
            case "key":
                return rest.Length > 0 && !rest.Contains(' ') ? new ScriptCommand(ScriptVerb.Key, number, Argument: rest) : null;
            case "shot":
                return rest.Length > 0 ? new ScriptCommand(ScriptVerb.Shot, number, Argument: rest) : null;
            default:
                return null;
        }
    }

    /// <summary>
    /// TryParse accepts "NaN" and "Infinity"; an infinite wait would never end.
    /// </summary>
    private static bool TryNumber(string s, out double value) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
