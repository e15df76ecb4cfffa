using System.Numerics;
using Corvale.Engine.Objects;

namespace Corvale.Engine.Ui;

/// <summary>Put on a cell with a collider: presses, drags and the wheel over it scroll its scroll view.</summary>
public sealed class UiDragScrollView : Behaviour, IUiPressHandler, IUiDragHandler, IUiScrollHandler
{
    private UiScrollView? _view;

    /// <summary>The view to scroll; the nearest one above when not set.</summary>
    public UiScrollView? ScrollView
    {
        get => _view is { IsDestroyed: false } ? _view : _view = SceneObject.GetComponentInParent<UiScrollView>();
        set => _view = value;
    }

    public void OnPress(bool pressed)
    {
        if (ScrollView is { IsActiveAndEnabled: true } v)
        {
            v.OnPress(pressed);
        }
    }

    public void OnDrag(Vector2 delta)
    {
        if (ScrollView is { IsActiveAndEnabled: true } v)
        {
            v.OnDrag(delta);
        }
    }

    public void OnScroll(float delta)
    {
        if (ScrollView is { IsActiveAndEnabled: true } v)
        {
            v.OnScroll(delta);
        }
    }
}
