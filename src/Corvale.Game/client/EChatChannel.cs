namespace Corvale.Game.Client;

/// <summary>The channel of a chat line, as the wire carries it.</summary>
public enum EChatChannel : byte
{
    None = 0,
    Private = 1,
    Current = 2,
    Global = 3,
    World = 4,
    DanceGroup = 5,
    System = 6,
    Admin = 7,
    Idol = 8,
    Max = 9,
}
