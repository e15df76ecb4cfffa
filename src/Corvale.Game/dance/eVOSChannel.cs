namespace Corvale.Game.Dance;

/// <summary>A lane of the VOS mode; Type is the marker lane.</summary>
public enum eVOSChannel
{
    None = 0,
    A = 1,
    B = 2,
    C = 3,
    D = 4,
    Type = 5,
}
