namespace Corvale.Game.Dance;

/// <summary>The shape a line of a Track path was drawn with in the editor; play uses its points only.</summary>
public enum eLineType
{
    None = 0,
    Line = 1,
    Curve = 2,
    Circle = 3,
    Customs = 4,
}
