namespace Corvale.Game.Dance;

/// <summary>The segment kind of a long note.</summary>
public enum eVOSLongType
{
    None = 0,
    Start = 1,
    Drag = 2,
    Node = 3,
    End = 4,
}
