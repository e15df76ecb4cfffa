namespace Corvale.Game.Client;

// The HUD manager owns this enumeration; the HUD table's menu column takes its values.
public sealed partial class ClientHUD
{
    public enum MenuType
    {
        None = 0,
        Hud_TopRight = 1,
        Hud_BottomRight = 2,
        Hud_Other = 3,
        Wait_Func = 4,
        Interactive_Circle = 5,
    }
}
