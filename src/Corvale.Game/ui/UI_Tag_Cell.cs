namespace Corvale.Game.Ui;

/// <summary>One tab of a <see cref="UI_TagManager"/>: a look for selected, one for unselected (which carries the click target).</summary>
public sealed partial class UI_Tag_Cell : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Tag_Cell>("UI_Tag_Cell")
            .Int("customIndex", c => c.customIndex, (c, v) => c.customIndex = v);

    [Link] public SceneObject? m_Selected { get; private set; }
    [Link] public SceneObject? m_Unselected { get; private set; }
    public int customIndex;

    public void SetSelected(bool selected)
    {
        m_Selected?.SetActive(selected);
        m_Unselected?.SetActive(!selected);
    }
}
