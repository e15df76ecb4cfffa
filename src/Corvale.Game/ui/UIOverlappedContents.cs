/*
 * Forwards touch input to a UIOverlappedGrid, which is either linked already or looked up through
 * the parents in Start. Input is dropped while this behaviour is inactive or has no grid.
 */
using System.Numerics;

namespace Corvale.Game.Ui;

/// <summary>Passes the presses and drags of a touch area to its carousel grid.</summary>
public sealed partial class UIOverlappedContents : Behaviour, IUiPressHandler, IUiDragHandler, ILayoutBound
{
    [Link] public UIOverlappedGrid? m_OverlappedGrid { get; private set; }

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
