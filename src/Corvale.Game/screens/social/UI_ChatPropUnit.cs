using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>One chat prop of the picker: its icon, and its price while locked or its use button once unlocked; using one does nothing yet.</summary>
public sealed class UI_ChatPropUnit : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_ChatPropUnit>("UI_ChatPropUnit")
            .Ref<UiSprite>("Icon", c => c.Icon, (c, v) => c.Icon = v)
            .Ref<UiSprite>("CostIcon", c => c.CostIcon, (c, v) => c.CostIcon = v)
            .Ref<UiLabel>("Cost", c => c.Cost, (c, v) => c.Cost = v)
            .Ref<SceneObject>("BtnUse", c => c.BtnUse, (c, v) => c.BtnUse = v);

    public UiSprite? Icon;
    public UiSprite? CostIcon;
    public UiLabel? Cost;
    public SceneObject? BtnUse;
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
