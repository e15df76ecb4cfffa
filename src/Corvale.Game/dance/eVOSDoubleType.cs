namespace Corvale.Game.Dance;

/// <summary>The part of a double note.</summary>
public enum eVOSDoubleType
{
    None = 0,
    Head = 1,
    End = 2,
}
