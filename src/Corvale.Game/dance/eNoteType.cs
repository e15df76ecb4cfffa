namespace Corvale.Game.Dance;

/// <summary>The scoring class of a note; Rest and Showtime are markers only.</summary>
public enum eNoteType
{
    None = 0,
    Normal = 1,
    Rest = 2,
    Critical = 3,
    Showtime = 4,
}
