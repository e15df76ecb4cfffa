namespace Corvale.Game.Dance;

/// <summary>The spawn point a VOS note flies from.</summary>
public enum eVOSStartPos
{
    None = 0,
    Pos1 = 1,
    Pos2 = 2,
    Pos3 = 3,
    Pos4 = 4,
}
