/*
 * Checks that HostScript.Parse turns each good line of a script into a ScriptCommand and each bad
 * one into a warning, without stopping. One script holds both kinds, so commands and warnings are
 * compared by line number.
 */
using System.Numerics;
using Desktop.Scripting;

namespace Desktop.Tests.Scripting;

public class HostScriptTests
{
    [Fact]
    public void Reads_each_verb_and_skips_comments_and_bad_lines()
    {
        var log = new MemoryLog();
        var commands = HostScript.Parse(
            """
            # open the dialog
            wait 0.5
            tap 10 -20.5   # canvas units
            tap Dialog/btn_close
            key Escape
            shot out/a.png
            tap
            wait soon
            wait -1
            jump 3
            key two words
            tap 1 2 3
            """, log, "demo.txt");

        Assert.Equal(new[]
        {
            new ScriptCommand(ScriptVerb.Wait, 2, Seconds: 0.5),
            new ScriptCommand(ScriptVerb.TapPoint, 3, Point: new Vector2(10, -20.5f)),
            new ScriptCommand(ScriptVerb.TapPath, 4, Argument: "Dialog/btn_close"),
            new ScriptCommand(ScriptVerb.Key, 5, Argument: "Escape"),
            new ScriptCommand(ScriptVerb.Shot, 6, Argument: "out/a.png"),
        }, commands);
        // The number is read from between the first two colons of each warning, so the
        // "name:line:" shape matters.
        Assert.Equal(new[] { 7, 8, 9, 10, 11, 12 }, log.Warnings.Select(w => int.Parse(w.Split(':')[1])));
        Assert.All(log.Warnings, w => Assert.StartsWith("demo.txt:", w));
    }
}
