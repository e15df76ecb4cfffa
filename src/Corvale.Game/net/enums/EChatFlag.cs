namespace Corvale.Game.Net.Enums;

/// <summary>Kinds of chat line.</summary>
public enum EChatFlag : byte
{
    None = 0,
    Horn = 1,
    BigHorn = 2,
    DanceRecruit = 3,
}
