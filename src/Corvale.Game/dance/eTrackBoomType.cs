namespace Corvale.Game.Dance;

/// <summary>The Track bursts: a hit's flash per note colour, and the held notes' loops.</summary>
public enum eTrackBoomType
{
    Blue = 0,
    Red = 1,
    Yellow = 2,
    BlueLoop = 3,
    RedLoop = 4,
    YellowLoop = 5,
}
