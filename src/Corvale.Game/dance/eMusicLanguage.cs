namespace Corvale.Game.Dance;

/// <summary>The language a song's data names (the song list has its own language tabs).</summary>
public enum eMusicLanguage
{
    chinese = 0,
    english = 1,
    japanese = 2,
    korea = 3,
    other = 4,
}
