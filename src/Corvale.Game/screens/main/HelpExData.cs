using Corvale.Game.Kernel;

namespace Corvale.Game.Screens.Main;

/// <summary>What the dance-mode help screens are opened with: the mode and the kind of help.</summary>
public sealed class HelpExData
{
    public DanceModeType helpMode;
    public EmojiType type;
}
