namespace Corvale.Game.Ui;

/// <summary>The wrap content of the horizontal list helper; it behaves exactly as <see cref="UIWrapContentEx"/>.</summary>
public sealed class UIWrapContentEy : UIWrapContentEx, ILayoutBound
{
    public static new void BindLayout(LayoutRegistry r) => r.Register<UIWrapContentEy>("UIWrapContentEy");
}
