using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Game.Dance;

/// <summary>
/// The Track window's two buttons as the player works them, each change at the music time it happened: a press or
/// release of the left or right side, both sides pressed together, and a drag. A press counts as both sides when
/// the other side is held and was pressed less than <see cref="Valid_Click_Interval"/> earlier; releases never do.
/// A drag of at least <see cref="DragDistance"/> pixels from where the press began judges once per press, in the
/// direction within 45 degrees of which it went. On the desktop a side may be held by more than one key or button:
/// it goes down with the first and up with the last. The keys: D and F press the left side, J and K the right; the
/// arrow keys each stand for a whole drag that way. The pointer's main button presses the side it is over and drags
/// from there; its secondary button presses the other side. Before each change is judged the notes are moved on to
/// its moment.
/// </summary>
public sealed class TrackButtons(TrackUIPools pools)
{
    public const float Valid_Click_Interval = 0.2f;

    public const float DragDistance = 20;

    private int heldLeft;
    private int heldRight;
    private eTrackDirection pointerSide;
    private eTrackDirection secondarySide;
    private eTrackDirection dragSide;

    /// <summary>The keys the mode watches; lane n (from 1) is <c>Keys[n - 1]</c>.</summary>
    public static readonly KeyCode[] Keys =
        [KeyCode.D, KeyCode.F, KeyCode.J, KeyCode.K, KeyCode.UpArrow, KeyCode.DownArrow, KeyCode.LeftArrow, KeyCode.RightArrow];

    /// <summary>The side a lane key presses (lanes numbered from 1 in <see cref="Keys"/>), or the drag it stands for.</summary>
    public static (eTrackDirection Side, eTrackDirection Drag) KeyOf(int lane) => lane switch
    {
        1 or 2 => (eTrackDirection.Left, eTrackDirection.None),
        3 or 4 => (eTrackDirection.Right, eTrackDirection.None),
        5 => (eTrackDirection.None, eTrackDirection.Up),
        6 => (eTrackDirection.None, eTrackDirection.Down),
        7 => (eTrackDirection.None, eTrackDirection.Left),
        8 => (eTrackDirection.None, eTrackDirection.Right),
        _ => (eTrackDirection.None, eTrackDirection.None),
    };

    /// <summary>A watched key went down or up at music time <paramref name="t"/>.</summary>
    public void OnKey(KeyCode key, bool pressed, float t) => OnKey(Array.IndexOf(Keys, key) + 1, pressed, t);

    /// <summary>A key of the dance went down or up at music time <paramref name="t"/>.</summary>
    public void OnKey(int lane, bool pressed, float t)
    {
        var (side, drag) = KeyOf(lane);
        if (side != eTrackDirection.None)
        {
            pools.Update(t);
            OnSide(side, pressed, t);
        }
        else if (drag != eTrackDirection.None && pressed)
        {
            pools.Update(t);
            OnDragKey(drag, t);
        }
    }

    /// <summary>The pointer changed at music time <paramref name="t"/>; <paramref name="sideAt"/> says which side a window pixel is on.</summary>
    public void OnPointer(in TimedPointer change, float t, Func<Vector2, eTrackDirection> sideAt)
    {
        switch (change.Change)
        {
            case PointerChange.Down when change.Button == 0:
                pointerSide = sideAt(change.Position);
                if (pointerSide != eTrackDirection.None)
                {
                    pools.Update(t);
                    OnSide(pointerSide, true, t, change.Position);
                }

                break;
            case PointerChange.Up when change.Button == 0 && pointerSide != eTrackDirection.None:
                pools.Update(t);
                OnSide(pointerSide, false, t, change.Position);
                pointerSide = eTrackDirection.None;
                break;
            case PointerChange.Down when change.Button == 1:
                secondarySide = sideAt(change.Position) switch
                {
                    eTrackDirection.Left => eTrackDirection.Right,
                    eTrackDirection.Right => eTrackDirection.Left,
                    _ => eTrackDirection.None,
                };
                if (secondarySide != eTrackDirection.None)
                {
                    pools.Update(t);
                    OnSide(secondarySide, true, t);
                }

                break;
            case PointerChange.Up when change.Button == 1 && secondarySide != eTrackDirection.None:
                pools.Update(t);
                OnSide(secondarySide, false, t);
                secondarySide = eTrackDirection.None;
                break;
            case PointerChange.Move when pointerSide != eTrackDirection.None && canJudgeDrag:
                pools.Update(t);
                OnDragBtn(change.Position, t);
                break;
        }
    }

    public bool isPress { get; private set; }

    public bool isClickBoth { get; private set; }

    public bool isClickLeft { get; private set; }

    public bool isClickRight { get; private set; }

    public bool canJudgeDrag { get; private set; }

    /// <summary>Where the press that may drag began, in window pixels (rows down).</summary>
    public Vector2 pressPos { get; private set; }

    public float time_ClickLeft { get; private set; }

    public float time_ClickRight { get; private set; }

    /// <summary>One key or button of a side went down or up; the side changes with the first down and the last up.</summary>
    public void OnSide(eTrackDirection side, bool pressed, float time, Vector2? at = null)
    {
        if (side is not (eTrackDirection.Left or eTrackDirection.Right))
        {
            return;
        }

        ref var held = ref side == eTrackDirection.Left ? ref heldLeft : ref heldRight;
        var was = held > 0;
        held = Math.Max(0, held + (pressed ? 1 : -1));
        if (was == held > 0)
        {
            return;
        }

        if (side == eTrackDirection.Left)
        {
            OnPressBtnLeft(held > 0, time, at);
        }
        else
        {
            OnPressBtnRight(held > 0, time, at);
        }
    }

    public void OnPressBtnLeft(bool pressed, float now, Vector2? at = null)
    {
        isClickLeft = pressed;
        time_ClickLeft = now;
        var both = isClickRight && isClickLeft && Math.Abs(now - time_ClickRight) < Valid_Click_Interval;
        isClickBoth = both;
        OnPressBtn(eTrackDirection.Left, pressed, both, now, at);
    }

    public void OnPressBtnRight(bool pressed, float now, Vector2? at = null)
    {
        isClickRight = pressed;
        time_ClickRight = now;
        var both = isClickLeft && isClickRight && Math.Abs(now - time_ClickLeft) < Valid_Click_Interval;
        isClickBoth = both;
        OnPressBtn(eTrackDirection.Right, pressed, both, now, at);
    }

    /// <summary>The pointer moved while a press may still drag: past the drag distance it judges the drag's direction once.</summary>
    public void OnDragBtn(Vector2 at, float now)
    {
        if (!canJudgeDrag || Vector2.Distance(at, pressPos) < DragDistance)
        {
            return;
        }

        canJudgeDrag = false;
        pools.JudgeNoteDrag(DragDirection(at - pressPos), now);
    }

    /// <summary>A key that stands for a whole drag (an arrow key): the drag is judged at once in its direction.</summary>
    public void OnDragKey(eTrackDirection dir, float now) => pools.JudgeNoteDrag(dir, now);

    /// <summary>
    /// The direction of a drag <paramref name="v"/> in window pixels (rows down): within 45 degrees of straight up
    /// is Up, within 45 of straight down Down, otherwise Right or Left by its side.
    /// </summary>
    public static eTrackDirection DragDirection(Vector2 v)
    {
        var up = new Vector2(v.X, -v.Y);
        var length = up.Length();
        if (length <= 0)
        {
            return eTrackDirection.None;
        }

        var n = up / length;
        var angle = MathF.Acos(Math.Clamp(n.Y, -1, 1)) * 180f / MathF.PI;
        return angle <= 45.0001f ? eTrackDirection.Up
            : angle >= 134.9999f ? eTrackDirection.Down
            : n.X >= 0 ? eTrackDirection.Right : eTrackDirection.Left;
    }

    private void OnPressBtn(eTrackDirection dir, bool pressed, bool both, float now, Vector2? at)
    {
        isPress = pressed;

        // A drag lives from a press to the release of that press: letting go of the other side keeps it.
        if (pressed || dir == dragSide)
        {
            canJudgeDrag = pressed;
            dragSide = dir;
        }

        if (at is { } p)
        {
            pressPos = p;
        }

        pools.JudgeNotePress(dir, pressed, both, now);
    }
}
