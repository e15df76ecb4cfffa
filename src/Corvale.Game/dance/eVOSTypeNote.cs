namespace Corvale.Game.Dance;

/// <summary>Start or end of a marker span.</summary>
public enum eVOSTypeNote
{
    None = 0,
    Start = 1,
    End = 2,
}
