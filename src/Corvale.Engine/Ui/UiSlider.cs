using System.Numerics;

namespace Corvale.Engine.Ui;

/// <summary>A progress bar the player sets by pressing and dragging along its track.</summary>
public sealed class UiSlider : UiProgressBar, IUiPressHandler, IUiDragHandler
{
    private Vector3 _pointer;

    public void OnPress(bool pressed)
    {
        if (!pressed)
        {
            return;
        }

        _pointer = UiSystem.For(Loop ?? Frame.EngineLoop.Current).LastHit;
        Value = ValueAt(_pointer);
    }

    public void OnDrag(Vector2 delta)
    {
        _pointer += new Vector3(delta, 0);
        Value = ValueAt(_pointer);
    }
}
