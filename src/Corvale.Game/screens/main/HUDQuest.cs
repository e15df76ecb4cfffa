namespace Corvale.Game.Screens.Main;

/// <summary>The quest panel's place on the main screen; it holds nothing yet.</summary>
public sealed partial class HUDQuest : Behaviour, Ui.ILayoutBound
{
}
