using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The mouse on the Bubble note layer, as one finger: its main button pressed over a bubble presses the topmost
/// bubble's button there, moves while it is held drag what it pressed (a slide's bubble follows them), and the
/// release goes to what it pressed. Each change reaches the widget at the music time it happened.
/// </summary>
public sealed class BubbleTouchInput(Func<BubbleNoteController?> controller, Func<IBubbleWindow?> window, Func<double, float> timeAgo)
    : IDanceInputSink
{
    private UI_BubbleNoteBase? pressed;
    private BubbleNote? pressedNote;
    private int target;
    private Vector2 last;

    /// <summary>Whether the button is down on a bubble.</summary>
    public bool IsHolding => pressed is not null;

    /// <summary>The mode plays with the mouse alone.</summary>
    public void OnKey(KeyCode key, bool down, double secondsAgo)
    {
    }

    public void OnPointer(TimedPointer change, double secondsAgo) => OnPointer(change.Change, change.Button, change.Position, timeAgo(secondsAgo));

    /// <summary>A change of the pointer at <paramref name="screen"/> (window pixels) at music time <paramref name="time"/>.</summary>
    public void OnPointer(PointerChange change, int button, Vector2 screen, float time)
    {
        if (controller() is not { } ctrl || window() is not { NoteRoot: { } layer } field)
        {
            return;
        }

        if (change != PointerChange.Move && button != 0)
        {
            return;
        }

        var world = field.PointerAt(screen);
        var at = Flat(layer.InverseTransformPoint(world));
        switch (change)
        {
            case PointerChange.Down when pressed is null:
                if (ctrl.WidgetAt(world, out var t) is { } widget)
                {
                    (pressed, pressedNote, target, last) = (widget, widget.bubbleNote, t, at);
                    widget.OnPress(t, true, time);
                }

                break;
            case PointerChange.Move when pressed is not null:
                if (Holds(ctrl) && at != last)
                {
                    pressed.OnDrag(target, at - last, time);
                }

                last = at;
                break;
            case PointerChange.Up when pressed is not null:
                if (Holds(ctrl))
                {
                    if (at != last)
                    {
                        pressed.OnDrag(target, at - last, time);
                    }

                    pressed.OnPress(target, false, time);
                }

                (pressed, pressedNote) = (null, null);
                break;
        }
    }

    /// <summary>Lets go of whatever is held (the dance ends).</summary>
    public void Reset() => (pressed, pressedNote) = (null, null);

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    // What was pressed still shows the same note: a widget collected and reused meanwhile is another bubble.
    private bool Holds(BubbleNoteController ctrl) =>
        pressed is not null && ReferenceEquals(pressed.bubbleNote, pressedNote) && ctrl.IsLive(pressed);
}
