/*
 * Numbers the emoji kinds; Max stands one past the last.
 */
namespace Corvale.Game;

public enum EmojiType
{
    None = 0,
    TrackHelp = 1,
    Max = 2,
}
