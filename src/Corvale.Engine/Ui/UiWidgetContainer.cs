using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Base of the controls that hold widgets rather than draw (buttons, toggles, the game's own check boxes).</summary>
public abstract class UiWidgetContainer : Behaviour
{
}
