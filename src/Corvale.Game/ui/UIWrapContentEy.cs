namespace Corvale.Game.Ui;

/// <summary>The wrap content of the horizontal list helper; it behaves exactly as <see cref="UIWrapContentEx"/>.</summary>
public sealed partial class UIWrapContentEy : UIWrapContentEx, ILayoutBound
{
}
