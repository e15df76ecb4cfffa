using Corvale.Game.Resources;

namespace Corvale.Game.Screens.Social;

/// <summary>One entry of the face re-edit's item list.</summary>
public sealed class PinchFaceItemData
{
    public bool isUnlocking;
    public Item_t_item? itemConfig;
    public Item_t_character_repaint? repaintConfig;
}
