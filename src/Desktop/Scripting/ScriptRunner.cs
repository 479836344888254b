using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.UI;

namespace Desktop.Scripting;

/// <summary>
/// Plays a host script into a <see cref="ScriptedInput"/>, one call before each frame's step. A tap is a
/// press in one frame and the release in the next; a wait counts game time from the frame it is reached.
/// </summary>
public sealed class ScriptRunner
{
    private readonly IReadOnlyList<ScriptCommand> _commands;
    private readonly ScriptedInput _input;
    private readonly ILogSink _log;
    private int _next;
    private double? _waitUntil;
    private bool _releasePending;

    public ScriptRunner(IReadOnlyList<ScriptCommand> commands, ScriptedInput input, ILogSink log)
    {
        _commands = commands;
        _input = input;
        _log = log;
    }

    /// <summary>Called with a file name for each "shot" line; the host writes it after the frame is drawn.</summary>
    public Action<string>? ShotRequested { get; set; }

    public bool Debug { get; init; }

    public bool IsFinished => _next >= _commands.Count && !_releasePending;

    public void BeforeStep(GameRuntime runtime)
    {
        if (_releasePending)
        {
            _input.Release();
            _releasePending = false;
            // A press in the same frame would hide the release.
            return;
        }

        while (_next < _commands.Count)
        {
            var cmd = _commands[_next];
            switch (cmd.Verb)
            {
                case ScriptVerb.Wait:
                    _waitUntil ??= runtime.Clock.Time + cmd.Seconds;
                    if (runtime.Clock.Time + Engine.Time.Clock.Tolerance < _waitUntil) return;
                    _waitUntil = null;
                    _next++;
                    break;
                case ScriptVerb.TapPoint:
                    _next++;
                    Press(runtime, cmd.Point, $"{cmd.Point.X} {cmd.Point.Y}");
                    return;
                case ScriptVerb.TapPath:
                    _next++;
                    var node = runtime.Tree.FindByPath(cmd.Argument);
                    if (node == null)
                    {
                        _log.Warning($"script line {cmd.Line}: no node at '{cmd.Argument}', tap skipped");
                        break;
                    }
                    Press(runtime, node.Rect.WorldCenter, cmd.Argument);
                    return;
                case ScriptVerb.Key:
                    _next++;
                    _input.PressKey(cmd.Argument);
                    if (Debug) _log.Info($"script: key {cmd.Argument}");
                    break;
                case ScriptVerb.Shot:
                    _next++;
                    ShotRequested?.Invoke(cmd.Argument);
                    break;
            }
        }
    }

    private void Press(GameRuntime runtime, Vector2 canvasPoint, string what)
    {
        var window = Letterbox.Fit(runtime.ScreenSize, Canvas.DefaultReferenceSize).CanvasToScreen(canvasPoint);
        _input.Press(window);
        _releasePending = true;
        if (Debug) _log.Info($"script: tap {what} at canvas ({canvasPoint.X:0.#}, {canvasPoint.Y:0.#})");
    }
}
