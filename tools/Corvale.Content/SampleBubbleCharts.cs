using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Content;

/// <summary>
/// The sample songs' Bubble charts, made from each song's tempo and length and written into its song data: taps on
/// the beat (every other beat on Easy, off-beats too on Hard), a double, a long note and a slide in every phrase of
/// sixteen beats, a rest that starts the numbers again at each phrase, crit chains of four and show times. Bubbles
/// zigzag over the part of the screen the dance's HUD leaves free, never two on one place at once, and the chart can be
/// played with one mouse: nothing is to be pressed while a long note is held.
/// </summary>
public static class SampleBubbleCharts
{
    /// <summary>The two rows the bubbles zigzag on, and the columns, in note-layer units.</summary>
    public const float TopRow = 20, BottomRow = -170;

    private static readonly Vector2[] Path =
    [
        new(-230, TopRow), new(-80, BottomRow), new(70, TopRow), new(220, BottomRow),
        new(360, TopRow), new(220, TopRow), new(70, BottomRow), new(-80, TopRow),
    ];

    /// <summary>Where the crit chains and show times start, every so many beats from the first.</summary>
    public const int ChainBeat = 9, ChainLength = 4, ShowBeat = 25, ShowSixteenths = 32, Repeat = 64;

    /// <summary>Fills the song's three Bubble charts.</summary>
    public static void Fill(MusicData music)
    {
        music.EasyBubbleNotes = Notes(music, DanceDifficultyLevel.Easy);
        music.NormalBubbleNotes = Notes(music, DanceDifficultyLevel.Normal);
        music.HardBubbleNotes = Notes(music, DanceDifficultyLevel.Hard);
        music.TotalScoreBubble = [0, 0, 0];
    }

    public static List<BubbleNote> Notes(MusicData music, DanceDifficultyLevel level)
    {
        var beats = (int)((music.LastBeatTime - music.FirstBeatTime) / (60000.0 / music.BPM)) - 2;
        var notes = new List<BubbleNote>();
        var at = 0;
        var busyUntil = 0;
        Vector2 Next() => Path[at++ % Path.Length];

        for (var b = 5; b < beats - 1; b++)
        {
            var phase = b % 16;
            if (b >= ShowBeat && (b - ShowBeat) % Repeat == 0)
            {
                notes.Add(new BubbleNote { Beat = b, Type = eNoteType.Showtime, Duration = ShowSixteenths });
            }

            if (phase == 0)
            {
                notes.Add(new BubbleNote { Beat = b, Type = eNoteType.Rest });
            }

            // Easy plays every other beat; nothing is pressed while a long note is held.
            if (b < busyUntil || (level == DanceDifficultyLevel.Easy && b % 2 == 1))
            {
                continue;
            }

            var inChain = b >= ChainBeat && (b - ChainBeat) % Repeat < ChainLength;
            var type = inChain ? eNoteType.Critical : eNoteType.Normal;
            if (phase == 6 && !inChain && b + 4 < beats)
            {
                notes.Add(Bubble(b, 0, eNoteChannel.Long, type, Next(), n => n.Duration = 8));
                busyUntil = b + 3;
                continue;
            }

            if (phase == 12)
            {
                var p = Next();
                notes.Add(Bubble(b, 0, eNoteChannel.Slide, type, p, n => n.RotateAngle = p.Y == TopRow ? (p.X < 0 ? 270 : 90) : 0));
                continue;
            }

            if (phase == (level == DanceDifficultyLevel.Easy ? 14 : 3))
            {
                var p = Next();
                var q = Next();
                notes.Add(Bubble(b, 0, eNoteChannel.Double, type, p, n => n.Position_B = q));
                continue;
            }

            notes.Add(Bubble(b, 0, eNoteChannel.Single, type, Next()));
            if (level == DanceDifficultyLevel.Hard && phase % 4 == 1)
            {
                notes.Add(Bubble(b, 2, eNoteChannel.Single, type, Next()));
            }
        }

        return notes;
    }

    private static BubbleNote Bubble(int beat, int index, eNoteChannel channel, eNoteType type, Vector2 at, Action<BubbleNote>? more = null)
    {
        var n = new BubbleNote { Beat = beat, NoteIndex = index, Channel = channel, Type = type, Position = at };
        more?.Invoke(n);
        return n;
    }
}
