using System.Numerics;

namespace Desktop.Scripting;

public enum ScriptVerb { Wait, TapPoint, TapPath, Key, Shot }

/// <summary>One line of a host script: wait SECONDS, tap X Y (canvas units), tap PATH, key NAME, shot FILE.</summary>
public sealed record ScriptCommand(ScriptVerb Verb, int Line, double Seconds = 0, Vector2 Point = default, string Argument = "");
