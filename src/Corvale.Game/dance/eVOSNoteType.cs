namespace Corvale.Game.Dance;

/// <summary>The kind of a VOS note; ShowTime and Critical occur on the marker lane.</summary>
public enum eVOSNoteType
{
    None = 0,
    Single = 1,
    Long = 2,
    Slide = 3,
    Rest = 4,
    ShowTime = 5,
    Critical = 6,
}
