using System.Numerics;
using Delvehold.Engine.Input;

namespace Delvehold.Engine.Desktop.Scripting;

/// <summary>
/// One timed line of an input script. <see cref="Position"/> is a pointer position as fractions of the
/// window (0,0 top left, 1,1 bottom right) or a stick deflection; <see cref="HasPosition"/> says whether
/// the line gave one.
/// </summary>
public sealed record InputScriptEvent(double Time, InputScriptAction Action, int Line)
{
    public Key Key { get; init; }

    public Vector2 Position { get; init; }

    public bool HasPosition { get; init; }

    public string Path { get; init; } = "";
}
