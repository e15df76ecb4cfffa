using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One chat prop of the picker: its icon, and its price while locked or its use button once unlocked; using one does nothing yet.</summary>
public sealed partial class UI_ChatPropUnit : Behaviour, ILayoutBound
{
    [Link] public UiSprite? Icon { get; private set; }
    [Link] public UiSprite? CostIcon { get; private set; }
    [Link] public UiLabel? Cost { get; private set; }
    [Link] public SceneObject? BtnUse { get; private set; }
    public int Index;
    public ChatPropConfig? Data;

    public void Init(ChatPropConfig prop, int index)
    {
        Data = prop;
        Index = index;
        if (Icon is not null)
        {
            Icon.SpriteName = prop.Icon;
        }

        if (Cost is not null)
        {
            Cost.Text = prop.Price;
            Cost.SceneObject.SetActive(!prop.Unlocked);
        }

        BtnUse?.SetActive(prop.Unlocked);
    }
}
