namespace Corvale.Game.Ui;

/// <summary>One tab of a <see cref="UI_TagManager"/>: a look for selected, one for unselected (which carries the click target).</summary>
public sealed class UI_Tag_Cell : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Tag_Cell>("UI_Tag_Cell")
            .Ref<SceneObject>("m_Selected", c => c.m_Selected, (c, v) => c.m_Selected = v)
            .Ref<SceneObject>("m_Unselected", c => c.m_Unselected, (c, v) => c.m_Unselected = v)
            .Int("customIndex", c => c.customIndex, (c, v) => c.customIndex = v);

    public SceneObject? m_Selected;
    public SceneObject? m_Unselected;
    public int customIndex;

    public void SetSelected(bool selected)
    {
        m_Selected?.SetActive(selected);
        m_Unselected?.SetActive(!selected);
    }
}
