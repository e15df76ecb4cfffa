using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// One change of a player's input at a music time, as an autoplay plays it: a key going down or up
/// (<see cref="Key"/> set), else a change of the mouse's main button or place (window pixels).
/// </summary>
public readonly record struct DanceInputStep(float Time, KeyCode Key, bool Down, PointerChange Pointer, Vector2 Position)
{
    public bool IsKey => Key != KeyCode.None;

    public static DanceInputStep OfKey(float time, KeyCode key, bool down) => new(time, key, down, default, default);

    public static DanceInputStep Mouse(float time, PointerChange change, Vector2 at) => new(time, KeyCode.None, change == PointerChange.Down, change, at);
}
