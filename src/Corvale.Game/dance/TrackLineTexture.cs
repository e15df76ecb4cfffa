namespace Corvale.Game.Dance;

/// <summary>The textures of the Track lines: the path, and the long-note bodies by colour.</summary>
public enum TrackLineTexture
{
    Path = 0,
    LongRed = 1,
    LongBlue = 2,
    LongYellow = 3,
}
