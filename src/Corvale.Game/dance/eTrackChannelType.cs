namespace Corvale.Game.Dance;

/// <summary>The kind of a Track note: a press on one side or both, held or not, or a drag.</summary>
public enum eTrackChannelType : byte
{
    None = 0,
    Single = 1,
    Both = 2,
    LongSingle = 3,
    LongBoth = 4,
    Slider = 5,
}
