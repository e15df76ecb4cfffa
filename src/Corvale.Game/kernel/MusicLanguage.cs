/*
 * Song language choices; the default is All, and Max is one past the last.
 */
namespace Corvale.Game.Kernel;

public enum MusicLanguage
{
    All = 0,
    Hindi = 1,
    Tamil = 2,
    Telugu = 3,
    English = 4,
    /// <summary>The player's favourites.</summary>
    Collection = 5,
    Max = 6,
}
