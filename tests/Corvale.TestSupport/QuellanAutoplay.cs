using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.TestSupport;

/// <summary>
/// Plays the arrow-key groups by itself, as a player does on the keyboard: half a beat after a group's row shows it
/// enters the arrows one after another with the arrow keys, then presses the space bar at the group's judge point
/// (the start of its bar's fourth beat) plus a fixed offset in beats. Used by the tests, the benches and the road.
/// </summary>
public static class QuellanAutoplay
{
    /// <summary>How far apart the arrows of a row are entered, in seconds.</summary>
    public const float ArrowGap = 0.02f;

    /// <summary>How long a key is held.</summary>
    public const float KeyHold = 0.01f;

    /// <summary>The keys for the groups of <paramref name="groups"/>, the Beat key <paramref name="offsetBeats"/> off each judge point.</summary>
    public static List<DanceInputStep> Input(IReadOnlyList<QuellanGroup> groups, float oneBeatTime, float offsetBeats = 0f)
    {
        var input = new List<DanceInputStep>();
        foreach (var group in groups)
        {
            var t = group.displayTime + (oneBeatTime / 2);
            foreach (var arrow in group.arrowsList)
            {
                Press(input, t, KeyOf(arrow));
                t += ArrowGap;
            }

            Press(input, group.displayTime + (4 * oneBeatTime) + (offsetBeats * oneBeatTime), KeyCode.Space);
        }

        return [.. input.Select((s, i) => (s, i)).OrderBy(p => p.s.Time).ThenBy(p => p.i).Select(p => p.s)];
    }

    /// <summary>The key that enters an arrow (the opposite one for a reverse arrow).</summary>
    public static KeyCode KeyOf(QuellanArrows arrow)
    {
        var dir = arrow.arrowType == QuellanArrowType.reverse
            ? arrow.arrowsDir switch
            {
                QuellanArrowsDirection.Up => QuellanArrowsDirection.Down,
                QuellanArrowsDirection.Down => QuellanArrowsDirection.Up,
                QuellanArrowsDirection.Left => QuellanArrowsDirection.Right,
                _ => QuellanArrowsDirection.Left,
            }
            : arrow.arrowsDir;
        return QuellanKeyInput.Keys[(int)dir - 1];
    }

    private static void Press(List<DanceInputStep> input, float time, KeyCode key)
    {
        input.Add(DanceInputStep.OfKey(time, key, true));
        input.Add(DanceInputStep.OfKey(time + KeyHold, key, false));
    }
}
