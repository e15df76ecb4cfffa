using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.TestSupport;

/// <summary>
/// Plays a prepared VOS chart by itself: presses every note at its judge time plus a fixed offset, holds long
/// notes across their lanes, slides and presses doubles. It drives the controller with the exact moment of each
/// press (<see cref="Drive"/>), or plays as a player does, on the keys and the mouse (<see cref="Input"/>): taps,
/// doubles and straight holds on the lane keys, slides and turning holds with the mouse (a slide that falls while the
/// mouse holds a turn slides on the lane key and an arrow). Used by the tests, the benches and the window scene.
/// </summary>
public sealed class VOSAutoplay
{
    /// <summary>How long a tap is held.</summary>
    public const float TapHold = 0.05f;

    /// <summary>How long after its press a slide's drag comes.</summary>
    public const float SlideAfter = 0.02f;

    /// <summary>How long a hold is kept past its end's judge time.</summary>
    public const float HoldPast = 0.02f;

    private readonly List<Gesture> gestures = [];
    private readonly List<Step> steps = [];
    private int next;

    public VOSAutoplay(VOSChart chart, float offsetSeconds = 0f)
    {
        var notes = chart.TotalNote;
        foreach (var note in notes)
        {
            if (note.NoteType is not (eNoteType.Normal or eNoteType.Critical))
            {
                continue;
            }

            var t = note.PrefectTime + offsetSeconds;
            switch (note.Type)
            {
                case eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.Head:
                    gestures.Add(new Gesture(eGesture.Double, t, note.Channel, note.doubleOtherChannel));
                    break;
                case eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.None:
                    gestures.Add(new Gesture(eGesture.Tap, t, note.Channel));
                    break;
                case eVOSNoteType.Slide:
                    gestures.Add(new Gesture(eGesture.Slide, t, note.Channel) { Direction = note.SliderDir });
                    break;
                case eVOSNoteType.Long when note.longNoteType == eVOSLongType.Start && note.endIndex >= 0:
                    {
                        var hold = new Gesture(eGesture.Hold, t, note.Channel) { End = notes[note.endIndex].PrefectTime + HoldPast };
                        var lane = note.Channel;
                        foreach (var segment in note.longNoteList)
                        {
                            if (segment.Channel != lane)
                            {
                                hold.Turns.Add((segment.PrefectTime, segment.Channel));
                                lane = segment.Channel;
                            }
                        }

                        gestures.Add(hold);
                        break;
                    }
            }
        }

        foreach (var g in gestures)
        {
            Plan(g);
        }

        // Stable: actions at one moment keep the order they were planned in.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
        steps.Clear();
        steps.AddRange(ordered);
    }

    private enum eGesture
    {
        Tap,
        Double,
        Slide,
        Hold,
    }

    private enum eAction
    {
        Press,
        Release,
        DragStart,
        DragLeft,
        DragRight,
        DragOver,
        DragOut,
    }

    public int Remaining => steps.Count - next;

    /// <summary>The slides the chart holds.</summary>
    public int Slides => gestures.Count(g => g.Kind == eGesture.Slide);

    /// <summary>The holds that change lanes, and their turns.</summary>
    public (int Holds, int Turns) Turning => (gestures.Count(g => g.Turns.Count > 0), gestures.Sum(g => g.Turns.Count));

    /// <summary>Plays every action due up to <paramref name="now"/> (music seconds) on the controller.</summary>
    public void Drive(VOSNoteController ctrl, float now)
    {
        while (next < steps.Count && steps[next].Time <= now)
        {
            var s = steps[next++];
            switch (s.Action)
            {
                case eAction.Press:
                    ctrl.CheckPress(s.Lane, true, s.Time);
                    break;
                case eAction.Release:
                    ctrl.CheckPress(s.Lane, false, s.Time);
                    break;
                case eAction.DragStart:
                    ctrl.CheckOnDragStart(s.Lane);
                    break;
                case eAction.DragLeft:
                    ctrl.CheckOnDrag(s.Lane, new Vector2(-150, 0), s.Time);
                    break;
                case eAction.DragRight:
                    ctrl.CheckOnDrag(s.Lane, new Vector2(150, 0), s.Time);
                    break;
                case eAction.DragOver:
                    ctrl.CheckDragOver(s.Lane, s.Time);
                    break;
                case eAction.DragOut:
                    ctrl.CheckDragOut(s.Lane, s.Time);
                    break;
            }
        }
    }

    /// <summary>
    /// The play as a player's keys and mouse give it, oldest first: each change at its music time. The mouse goes to
    /// <paramref name="laneAt"/> of a lane (a point of the window in pixels); a slide drags to the next lane's place
    /// in its direction, which lies further than a slide needs.
    /// </summary>
    public List<DanceInputStep> Input(Func<eVOSChannel, Vector2> laneAt)
    {
        var input = new List<DanceInputStep>();
        var mouseFree = float.MinValue;
        var laneStep = laneAt(eVOSChannel.B) - laneAt(eVOSChannel.A);
        foreach (var g in gestures)
        {
            switch (g.Kind)
            {
                case eGesture.Tap:
                    Key(input, g.Time, g.Lane, TapHold);
                    break;
                case eGesture.Double:
                    Key(input, g.Time, g.Lane, TapHold);
                    Key(input, g.Time, g.Other, TapHold);
                    break;
                case eGesture.Hold when g.Turns.Count == 0:
                    Key(input, g.Time, g.Lane, g.End - g.Time);
                    break;
                case eGesture.Hold:
                    input.Add(DanceInputStep.Mouse(g.Time, PointerChange.Down, laneAt(g.Lane)));
                    foreach (var (at, lane) in g.Turns)
                    {
                        input.Add(DanceInputStep.Mouse(at, PointerChange.Move, laneAt(lane)));
                    }

                    input.Add(DanceInputStep.Mouse(g.End, PointerChange.Up, laneAt(g.Turns[^1].Lane)));
                    mouseFree = g.End;
                    break;
                case eGesture.Slide when g.Time > mouseFree:
                    {
                        var from = laneAt(g.Lane);
                        var to = from + (laneStep * (g.Direction == eVOSSliderDir.Left ? -1 : 1));
                        input.Add(DanceInputStep.Mouse(g.Time, PointerChange.Down, from));
                        input.Add(DanceInputStep.Mouse(g.Time + SlideAfter, PointerChange.Move, to));
                        input.Add(DanceInputStep.Mouse(g.Time + TapHold, PointerChange.Up, to));
                        mouseFree = g.Time + TapHold;
                        break;
                    }

                case eGesture.Slide:
                    Key(input, g.Time, g.Lane, TapHold);
                    input.Add(DanceInputStep.OfKey(g.Time + SlideAfter, g.Direction == eVOSSliderDir.Left ? KeyCode.LeftArrow : KeyCode.RightArrow, true));
                    input.Add(DanceInputStep.OfKey(g.Time + SlideAfter + 0.01f, g.Direction == eVOSSliderDir.Left ? KeyCode.LeftArrow : KeyCode.RightArrow, false));
                    break;
            }
        }

        return [.. input.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s)];
    }

    private static void Key(List<DanceInputStep> input, float time, eVOSChannel lane, float hold)
    {
        var key = VOSLaneInput.LaneKeys[(int)lane - 1];
        input.Add(DanceInputStep.OfKey(time, key, true));
        input.Add(DanceInputStep.OfKey(time + hold, key, false));
    }

    private void Plan(Gesture g)
    {
        switch (g.Kind)
        {
            case eGesture.Double:
                Add(g.Time, eAction.Press, g.Lane);
                Add(g.Time, eAction.Press, g.Other);
                Add(g.Time + TapHold, eAction.Release, g.Lane);
                Add(g.Time + TapHold, eAction.Release, g.Other);
                break;
            case eGesture.Tap:
                Add(g.Time, eAction.Press, g.Lane);
                Add(g.Time + TapHold, eAction.Release, g.Lane);
                break;
            case eGesture.Slide:
                Add(g.Time, eAction.Press, g.Lane);
                Add(g.Time + 0.001f, eAction.DragStart, g.Lane);
                Add(g.Time + SlideAfter, g.Direction == eVOSSliderDir.Left ? eAction.DragLeft : eAction.DragRight, g.Lane);
                Add(g.Time + TapHold, eAction.Release, g.Lane);
                break;
            case eGesture.Hold:
                {
                    Add(g.Time, eAction.Press, g.Lane);
                    var lane = g.Lane;
                    foreach (var (at, to) in g.Turns)
                    {
                        Add(at, eAction.DragOver, to);
                        Add(at, eAction.DragOut, lane);
                        lane = to;
                    }

                    Add(g.End, eAction.Release, g.Lane);
                    break;
                }
        }
    }

    private void Add(float time, eAction action, eVOSChannel lane) => steps.Add(new Step(time, action, lane));

    private readonly record struct Step(float Time, eAction Action, eVOSChannel Lane);

    private sealed record Gesture(eGesture Kind, float Time, eVOSChannel Lane, eVOSChannel Other = eVOSChannel.None)
    {
        public eVOSSliderDir Direction { get; init; }

        public float End { get; init; }

        public List<(float Time, eVOSChannel Lane)> Turns { get; } = [];
    }
}
