using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.TestSupport;

/// <summary>
/// Plays a prepared Track chart by itself through the dance's own input: the keys of the sides at each note's judge
/// time plus a fixed offset (both sides together for a note of both, held to the second head for a long note), and
/// each slider dragged, with the pointer (pressed on its side, moved past the drag distance at the judge time) or,
/// every other one, with its arrow key. Each change is handed to the buttons with the moment it happened, as the
/// timed press queue hands them. Used by the tests, the benches and the server's check.
/// </summary>
public sealed class TrackAutoplay
{
    /// <summary>A pointer press on each side of the play field, in window pixels (1280 by 720).</summary>
    public static readonly Vector2 LeftPress = new(320, 500);
    public static readonly Vector2 RightPress = new(960, 500);

    private readonly List<Step> steps = [];
    private int next;

    public TrackAutoplay(TrackChart chart, float offsetSeconds = 0f)
    {
        var sliders = 0;
        foreach (var note in chart.TotalNotes)
        {
            var t = note.JudgeTime + offsetSeconds;
            switch (note.Channel)
            {
                case eTrackChannelType.Single:
                    Tap(t, SideKey(note.Direction), 0.05f);
                    break;
                case eTrackChannelType.Both:
                    Tap(t, 1, 0.05f);
                    Tap(t, 3, 0.05f);
                    break;
                case eTrackChannelType.LongSingle:
                    Hold(t, note.secondJudgeTime + 0.02f, SideKey(note.Direction));
                    break;
                case eTrackChannelType.LongBoth:
                    Hold(t, note.secondJudgeTime + 0.02f, 1);
                    Hold(t, note.secondJudgeTime + 0.02f, 3);
                    break;
                case eTrackChannelType.Slider when sliders++ % 2 == 0:
                    {
                        var from = note.Direction == eTrackDirection.Left ? RightPress : LeftPress;
                        steps.Add(Step.Pointer(t - 0.01f, PointerChange.Down, from));
                        steps.Add(Step.Pointer(t, PointerChange.Move, from + (Drag(note.Direction) * (TrackButtons.DragDistance + 20))));
                        steps.Add(Step.Pointer(t + 0.05f, PointerChange.Up, from));
                        break;
                    }

                case eTrackChannelType.Slider:
                    Tap(t, ArrowKey(note.Direction), 0.05f);
                    break;
            }
        }

        // Stable: changes at one moment keep the order they were planned in.
        var ordered = steps.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s).ToList();
        steps.Clear();
        steps.AddRange(ordered);
    }

    public int Remaining => steps.Count - next;

    /// <summary>The side a pointer at window pixels presses when the play field is split down the middle.</summary>
    public static eTrackDirection Halves(Vector2 pixels) => pixels.X < 640 ? eTrackDirection.Left : eTrackDirection.Right;

    /// <summary>The plan as a player's keys and mouse, for the dance's own input path (the pointer in window pixels).</summary>
    public IReadOnlyList<DanceInputStep> Input() =>
    [
        .. steps.Select(s => s.IsPointer ? DanceInputStep.Mouse(s.Time, s.Change, s.Position) : DanceInputStep.OfKey(s.Time, TrackButtons.Keys[s.Lane - 1], s.Pressed)),
    ];

    /// <summary>Every change due up to <paramref name="now"/> (music seconds), handed to the buttons at its own moment.</summary>
    public void Drive(TrackButtons buttons, float now)
    {
        while (next < steps.Count && steps[next].Time <= now)
        {
            var s = steps[next++];
            if (s.IsPointer)
            {
                buttons.OnPointer(new TimedPointer(s.Change, 0, s.Position, 0), s.Time, Halves);
            }
            else
            {
                buttons.OnKey(s.Lane, s.Pressed, s.Time);
            }
        }
    }

    private static int SideKey(eTrackDirection side) => side == eTrackDirection.Left ? 2 : 3;

    private static int ArrowKey(eTrackDirection dir) => dir switch
    {
        eTrackDirection.Up => 5,
        eTrackDirection.Down => 6,
        eTrackDirection.Left => 7,
        _ => 8,
    };

    // A drag in window pixels, rows down.
    private static Vector2 Drag(eTrackDirection dir) => dir switch
    {
        eTrackDirection.Up => new Vector2(0, -1),
        eTrackDirection.Down => new Vector2(0, 1),
        eTrackDirection.Left => new Vector2(-1, 0),
        _ => new Vector2(1, 0),
    };

    private void Tap(float t, int lane, float hold)
    {
        steps.Add(Step.Key(t, lane, true));
        steps.Add(Step.Key(t + hold, lane, false));
    }

    private void Hold(float from, float to, int lane)
    {
        steps.Add(Step.Key(from, lane, true));
        steps.Add(Step.Key(to, lane, false));
    }

    private readonly record struct Step(float Time, int Lane, bool Pressed, bool IsPointer, PointerChange Change, Vector2 Position)
    {
        public static Step Key(float time, int lane, bool pressed) => new(time, lane, pressed, false, default, default);

        public static Step Pointer(float time, PointerChange change, Vector2 at) => new(time, 0, false, true, change, at);
    }
}
