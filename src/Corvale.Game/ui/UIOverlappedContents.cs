using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Passes the presses and drags of a touch area to its carousel grid.</summary>
public sealed class UIOverlappedContents : Behaviour, IUiPressHandler, IUiDragHandler, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UIOverlappedContents>("UIOverlappedContents")
            .Ref<UIOverlappedGrid>("m_OverlappedGrid", c => c.m_OverlappedGrid, (c, v) => c.m_OverlappedGrid = v);

    public UIOverlappedGrid? m_OverlappedGrid;

    protected override void Start() => m_OverlappedGrid ??= SceneObject.GetComponentInParent<UIOverlappedGrid>();

    public void OnPress(bool pressed)
    {
        if (IsActiveAndEnabled && m_OverlappedGrid is not null)
        {
            m_OverlappedGrid.Press(pressed);
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (IsActiveAndEnabled && m_OverlappedGrid is not null)
        {
            m_OverlappedGrid.Drag(delta);
        }
    }
}
