namespace Corvale.Game.Dance;

/// <summary>The kind of a Bubble note.</summary>
public enum eNoteChannel
{
    None = 0,
    Single = 1,
    Double = 2,
    Long = 3,
    Slide = 4,
}
