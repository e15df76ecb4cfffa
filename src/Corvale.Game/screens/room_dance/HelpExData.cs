using Corvale.Game.Kernel;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>What the mode help page shows: the mode, and the inline sprite of its title.</summary>
public sealed class HelpExData
{
    public DanceModeType helpMode;
    public EmojiType type;
}
