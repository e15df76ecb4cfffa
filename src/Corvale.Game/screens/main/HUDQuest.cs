namespace Corvale.Game.Screens.Main;

/// <summary>The quest panel's place on the main screen; it holds nothing yet.</summary>
public sealed class HUDQuest : Behaviour, Ui.ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) => r.Register<HUDQuest>("HUDQuest");
}
