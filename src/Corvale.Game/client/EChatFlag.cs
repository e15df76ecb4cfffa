namespace Corvale.Game.Client;

/// <summary>The horn flag of a chat line (one byte on the wire).</summary>
public enum EChatFlag
{
    None = 0,
    Horn = 1,
    BigHorn = 2,
    DanceRecruit = 3,
}
