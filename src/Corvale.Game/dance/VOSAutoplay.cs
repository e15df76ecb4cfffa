/*
 * Plans a whole chart as a timed list of lane actions in the constructor, then replays that list
 * against a controller. The constructor reads endIndex and longNoteList, which VOSChart.Prepare
 * fills in, so it needs a finished chart. Drive is meant to be called repeatedly with a rising
 * clock; it only moves one cursor forward, so an instance plays its chart once and cannot rewind.
 */
using System.Numerics;

namespace Corvale.Game.Dance;

/// <summary>
/// Plays a prepared VOS chart by itself: presses every note at its judge time plus a fixed offset, holds long
/// notes across their lanes, slides and presses doubles. Drives the controller with the exact moment of each
/// press, as the timed press queue does. Used by the tests, the benches and the window scene.
/// </summary>
public sealed class VOSAutoplay
{
    /// <summary>
    /// In time order once the constructor ends. Drive stops at the first step not yet due, so an
    /// unsorted list would hold back later ones.
    /// </summary>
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
                // The head presses both lanes at one time; the End half of a double matches no
                // case here, so the second lane is not pressed twice.
                case eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.Head:
                    Add(t, eAction.Press, note.Channel);
                    Add(t, eAction.Press, note.doubleOtherChannel);
                    Add(t + 0.05f, eAction.Release, note.Channel);
                    Add(t + 0.05f, eAction.Release, note.doubleOtherChannel);
                    break;
                case eVOSNoteType.Single when note.doubleNoteType == eVOSDoubleType.None:
                    Add(t, eAction.Press, note.Channel);
                    Add(t + 0.05f, eAction.Release, note.Channel);
                    break;
                // The spread times keep the order through the sort: for a judge time of 2.0 and no
                // offset, press at 2.0, drag start at 2.001, drag at 2.02, release at 2.05.
                case eVOSNoteType.Slide:
                    Add(t, eAction.Press, note.Channel);
                    Add(t + 0.001f, eAction.DragStart, note.Channel);
                    Add(t + 0.02f, note.SliderDir == eVOSSliderDir.Left ? eAction.DragLeft : eAction.DragRight, note.Channel);
                    Add(t + 0.05f, eAction.Release, note.Channel);
                    break;
                case eVOSNoteType.Long when note.longNoteType == eVOSLongType.Start && note.endIndex >= 0:
                    {
                        Add(t, eAction.Press, note.Channel);
                        var lane = note.Channel;
                        foreach (var segment in note.longNoteList)
                        {
                            // Only a change of lane gives actions. For Start A, Node A, Drag B,
                            // End B the list holds Drag B and End B: the first moves the hold from
                            // A to B, the second adds nothing.
                            if (segment.Channel != lane)
                            {
                                Add(segment.PrefectTime, eAction.DragOver, segment.Channel);
                                Add(segment.PrefectTime, eAction.DragOut, lane);
                                lane = segment.Channel;
                            }
                        }

                        // The release names the lane first pressed, even when the hold ends on
                        // another, and its time comes from the End's judge time without the
                        // offset.
                        Add(notes[note.endIndex].PrefectTime + 0.02f, eAction.Release, note.Channel);
                        break;
                    }
            }
        }

        // Stable: actions at one moment keep the order they were planned in.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
        steps.Clear();
        steps.AddRange(ordered);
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

    /// <summary>Plays every action due up to <paramref name="now"/> (music seconds) on the controller.</summary>
    public void Drive(VOSNoteController ctrl, float now)
    {
        while (next < steps.Count && steps[next].Time <= now)
        {
            // The cursor moves before the call. Calls that take a time get the planned one, not
            // now, so a late frame does not shift the moment of a press.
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
                    ctrl.CheckDragOver(s.Lane);
                    break;
                case eAction.DragOut:
                    ctrl.CheckDragOut(s.Lane);
                    break;
            }
        }
    }

    private void Add(float time, eAction action, eVOSChannel lane) => steps.Add(new Step(time, action, lane));

    private readonly record struct Step(float Time, eAction Action, eVOSChannel Lane);
}
