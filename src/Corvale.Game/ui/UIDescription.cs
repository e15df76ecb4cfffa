namespace Corvale.Game.Ui;

/// <summary>A note for designers on a UI object; no behaviour.</summary>
public sealed class UIDescription : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIDescription>("UIDescription").String("description", c => c.description, (c, v) => c.description = v);

    public string description = "";
}
