using System.Numerics;

namespace Corvale.Engine.Input;

/// <summary>What a pointer change is: a button going down or up, or the pointer moving.</summary>
public enum PointerChange : byte
{
    Move,
    Down,
    Up,
}

/// <summary>
/// A pointer change, stamped with <see cref="System.Diagnostics.Stopwatch"/> ticks when it happened. The position is
/// in window pixels, origin top left, as <see cref="InputState.MousePosition"/>; the button is numbered as there (0
/// the main button, 1 the secondary, 2 the middle) and is -1 for a move.
/// </summary>
public readonly record struct TimedPointer(PointerChange Change, int Button, Vector2 Position, long Timestamp);
