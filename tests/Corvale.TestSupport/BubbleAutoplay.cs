using System.Numerics;
using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.TestSupport;

/// <summary>
/// Plays a prepared Bubble chart by itself with the mouse: presses every bubble at its judge time plus a fixed offset,
/// clicks both circles of a double, holds a long note to its end and drags a slide along its arrow. It drives the
/// note layer's pointer input with the window points of the bubbles and the exact moment of each change, as the timed
/// pointer feed does. One finger: a chart that asks for a press while the finger is busy cannot be played so.
/// Used by the tests, the benches and the window scene.
/// </summary>
public sealed class BubbleAutoplay
{
    /// <summary>How far a slide is dragged along its arrow: past the distance it needs.</summary>
    public const float DragLength = 70f;

    private readonly List<Step> steps = [];
    private int next;

    public BubbleAutoplay(BubbleChart chart, float offsetSeconds = 0f)
    {
        var free = float.MinValue;
        foreach (var note in chart.TotalNote)
        {
            if (!note.IsScored)
            {
                continue;
            }

            var t = note.JudgeTime + offsetSeconds;
            if (t < free)
            {
                throw new InvalidOperationException($"Note {note.NodeNumb} ({note}) is to be pressed at {t:F3} s while the finger is busy until {free:F3} s.");
            }

            var at = note.Position;
            switch (note.Channel)
            {
                case eNoteChannel.Single:
                    Add(t, PointerChange.Down, at);
                    free = Add(t + 0.03f, PointerChange.Up, at);
                    break;
                case eNoteChannel.Double:
                    Add(t, PointerChange.Down, at);
                    Add(t + 0.02f, PointerChange.Up, at);
                    Add(t + 0.04f, PointerChange.Down, note.Position_B);
                    free = Add(t + 0.06f, PointerChange.Up, note.Position_B);
                    break;
                case eNoteChannel.Long:
                    Add(t, PointerChange.Down, at);
                    free = Add(note.JudgeTime + (note.Duration * chart.OneBeatTime / 4) + 0.02f, PointerChange.Up, at);
                    break;
                case eNoteChannel.Slide:
                    {
                        var dir = UI_SlideNote.ArrowDirection(note.RotateAngle);
                        Add(t, PointerChange.Down, at);
                        Add(t + 0.01f, PointerChange.Move, at + (dir * DragLength / 2));
                        Add(t + 0.02f, PointerChange.Move, at + (dir * DragLength));
                        free = Add(t + 0.04f, PointerChange.Up, at + (dir * DragLength));
                        break;
                    }
            }
        }
    }

    public int Remaining => steps.Count - next;

    /// <summary>The planned changes: music time, kind and note-layer point.</summary>
    public IReadOnlyList<Step> Steps => steps;

    /// <summary>Plays every change due up to <paramref name="now"/> (music seconds) on the note layer's input.</summary>
    public void Drive(BubbleTouchInput input, IBubbleWindow window, float now)
    {
        while (next < steps.Count && steps[next].Time <= now)
        {
            var s = steps[next++];
            input.OnPointer(s.Change, 0, window.ScreenOf(s.At), s.Time);
        }
    }

    /// <summary>The planned changes as a player's mouse makes them, at the window points <paramref name="screenOf"/> gives the note-layer points.</summary>
    public List<DanceInputStep> Input(Func<Vector2, Vector2> screenOf) => [.. steps.Select(s => DanceInputStep.Mouse(s.Time, s.Change, screenOf(s.At)))];

    private float Add(float time, PointerChange change, Vector2 at)
    {
        steps.Add(new Step(time, change, at));
        return time;
    }

    public readonly record struct Step(float Time, PointerChange Change, Vector2 At);
}
