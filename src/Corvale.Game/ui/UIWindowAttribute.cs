namespace Corvale.Game.Ui;

/// <summary>
/// Marks a window class as the window of <see cref="Flag"/>: the game holds that window, so a menu may open it.
/// A flag no class carries is a window still to come; <see cref="UIWindowCatalog"/> answers which is which.
/// </summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = false, Inherited = false)]
public sealed class UIWindowAttribute(UIFlag flag) : Attribute
{
    public UIFlag Flag { get; } = flag;
}
