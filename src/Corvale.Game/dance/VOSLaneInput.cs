using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The VOS lanes' buttons on the desktop: turns the dance's timed keys and pointer into the lanes' press, drag-start,
/// drag, drag-over and drag-out callbacks, each at the music time it happened. The mouse is one finger: pressed on a
/// lane it presses that lane, its drags are the pressed lane's (a slide), and moving across lanes drags out of one
/// and over the next (a hold follows its turns); its release goes to the lane it pressed, as a finger's does (a hold
/// that has turned away from that lane is not judged by it), and then it is over no lane. Each lane key is a finger of its own on its lane; the left and right arrows,
/// while a lane key is held, slide the finger of the key pressed last one lane that way: a slide that way on the
/// lane it pressed, and the finger leaves its lane for the next one, so a hold turns with it.
/// </summary>
public sealed class VOSLaneInput : IDanceInputSink
{
    /// <summary>The lane keys, lane A to D.</summary>
    public static readonly KeyCode[] LaneKeys = [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K];

    /// <summary>The keys the lanes watch: the four lane keys, then the arrows that slide.</summary>
    public static readonly KeyCode[] Keys = [.. LaneKeys, KeyCode.LeftArrow, KeyCode.RightArrow];

    /// <summary>How far the pointer must move from its press before it drags, in the play field's units (the toolkit's threshold).</summary>
    public const float DragThreshold = 5f;

    private readonly Func<VOSNoteController?> controller;
    private readonly Func<IVOSWindow?> window;
    private readonly Func<double, float> timeAgo;
    private readonly Finger[] keyFingers = [new(), new(), new(), new()];
    private readonly Finger mouse = new();
    private int lastKey = -1;

    /// <param name="controller">The notes' controller (none before it is made).</param>
    /// <param name="window">The play field that says which lane lies under the pointer.</param>
    /// <param name="timeAgo">The music time a change of the given age happened at.</param>
    public VOSLaneInput(Func<VOSNoteController?> controller, Func<IVOSWindow?> window, Func<double, float> timeAgo)
    {
        this.controller = controller;
        this.window = window;
        this.timeAgo = timeAgo;
    }

    public void OnKey(KeyCode key, bool down, double secondsAgo)
    {
        if (controller() is not { } ctrl)
        {
            return;
        }

        var time = timeAgo(secondsAgo);
        var lane = Array.IndexOf(LaneKeys, key);
        if (lane >= 0)
        {
            var finger = keyFingers[lane];
            if (down && !finger.IsDown)
            {
                finger.Press((eVOSChannel)(lane + 1), default);
                lastKey = lane;
                ctrl.CheckPress(finger.Pressed, true, time);
            }
            else if (!down && finger.IsDown)
            {
                Release(ctrl, finger, time);
            }

            return;
        }

        if (down && key is KeyCode.LeftArrow or KeyCode.RightArrow && lastKey >= 0 && keyFingers[lastKey].IsDown)
        {
            var finger = keyFingers[lastKey];
            var step = key == KeyCode.LeftArrow ? -1 : 1;
            ctrl.CheckOnDragStart(finger.Pressed);
            ctrl.CheckOnDrag(finger.Pressed, new Vector2(step * (VOSNoteController.SlideDistance + 1), 0), time);
            var next = finger.Over == eVOSChannel.None ? 0 : (int)finger.Over + step;
            MoveOver(ctrl, finger, next is >= 1 and <= 4 ? (eVOSChannel)next : eVOSChannel.None, time);
        }
    }

    public void OnPointer(TimedPointer change, double secondsAgo)
    {
        if (change.Button > 0 || controller() is not { } ctrl || window() is not { } field)
        {
            return;
        }

        var time = timeAgo(secondsAgo);
        var (lane, at) = field.PointerAt(change.Position);
        switch (change.Change)
        {
            case PointerChange.Down when !mouse.IsDown:
                // A press off the lanes presses nothing, and its drags reach no lane.
                if (lane != eVOSChannel.None)
                {
                    mouse.Press(lane, at);
                    ctrl.CheckPress(lane, true, time);
                }

                break;
            case PointerChange.Move when mouse.IsDown:
                Move(ctrl, lane, at, time);
                break;
            case PointerChange.Up when mouse.IsDown:
                Move(ctrl, lane, at, time);
                Release(ctrl, mouse, time);
                break;
        }
    }

    private void Move(VOSNoteController ctrl, eVOSChannel lane, Vector2 at, float time)
    {
        if (!mouse.Dragging && Vector2.Distance(at, mouse.Start) > DragThreshold)
        {
            mouse.Dragging = true;
            ctrl.CheckOnDragStart(mouse.Pressed);
        }

        if (mouse.Dragging && at != mouse.Last)
        {
            ctrl.CheckOnDrag(mouse.Pressed, at - mouse.Last, time);
        }

        mouse.Last = at;
        MoveOver(ctrl, mouse, lane, time);
    }

    private static void MoveOver(VOSNoteController ctrl, Finger finger, eVOSChannel lane, float time)
    {
        if (lane == finger.Over)
        {
            return;
        }

        if (finger.Over != eVOSChannel.None)
        {
            ctrl.CheckDragOut(finger.Over, time);
        }

        finger.Over = lane;
        if (lane != eVOSChannel.None)
        {
            ctrl.CheckDragOver(lane, time);
        }
    }

    // The release goes to the lane the finger pressed; then the lifted finger is over no lane.
    private static void Release(VOSNoteController ctrl, Finger finger, float time)
    {
        ctrl.CheckPress(finger.Pressed, false, time);
        if (finger.Over != finger.Pressed && finger.Over != eVOSChannel.None)
        {
            ctrl.CheckDragOut(finger.Over, time);
        }

        finger.Lift();
    }

    private sealed class Finger
    {
        public eVOSChannel Pressed;
        public eVOSChannel Over;
        public Vector2 Start;
        public Vector2 Last;
        public bool Dragging;

        public bool IsDown => Pressed != eVOSChannel.None;

        public void Press(eVOSChannel lane, Vector2 at)
        {
            (Pressed, Over, Start, Last, Dragging) = (lane, lane, at, at, false);
        }

        public void Lift() => (Pressed, Over, Dragging) = (eVOSChannel.None, eVOSChannel.None, false);
    }
}
