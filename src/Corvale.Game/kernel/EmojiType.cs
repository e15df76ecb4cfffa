/*
 * Numbers the emoji kinds from 1; None is the default and Max is one past the last.
 */
namespace Corvale.Game.Kernel;

public enum EmojiType
{
    None = 0,
    TrackHelp = 1,
    Max = 2,
}
