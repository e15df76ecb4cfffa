namespace Corvale.Game.Dance;

/// <summary>The kind a Track note's widget is: a tapped note, a dragged one, or a held one with its second head.</summary>
public enum TrackUINoteType
{
    Single = 0,
    Slider = 1,
    Long = 2,
}
