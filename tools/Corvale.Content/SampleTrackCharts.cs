using System.Numerics;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;

namespace Corvale.Content;

/// <summary>
/// The sample songs' Track charts, made from each song's tempo and length: rounds of eight beats with four beats
/// between them (so each path is erased before the next is drawn), their paths taking turns between shapes that fit
/// the screen (a wave, a zigzag, an arch, a loop) and a long path that runs off to the right with a camera path to
/// follow it; notes on the sides, both together, held, and dragged four ways, more of them the harder the
/// difficulty; a challenge over the second round's first half and a show time in the gap before it.
/// </summary>
public static class SampleTrackCharts
{
    /// <summary>A round's length and its drawn head's lead, in beats.</summary>
    public const int RoundBeats = 8;
    public const int AheadBeats = 2;

    /// <summary>Beats from one round's start to the next one's: its length and the gap that lets it be erased first.</summary>
    public const int CycleBeats = RoundBeats + (2 * AheadBeats);

    /// <summary>The first round's start.</summary>
    public const int FirstRoundBeat = 5;

    // A note of a round: beat and sixteenth from the round's start, kind, side or drag, length in sixteenths.
    private readonly record struct Step(int Beat, int Index, eTrackChannelType Channel, eTrackDirection Dir, int Duration = 0);

    private static readonly eTrackDirection L = eTrackDirection.Left;
    private static readonly eTrackDirection R = eTrackDirection.Right;
    private static readonly eTrackDirection[] Drags = [eTrackDirection.Up, eTrackDirection.Right, eTrackDirection.Down, eTrackDirection.Left];

    /// <summary>The rounds a song of <paramref name="music"/>'s length holds: each with its notes judged and hidden well before the end.</summary>
    public static int RoundsOf(MusicData music)
    {
        var lastBeat = 1 + ((music.LastBeatTime - music.FirstBeatTime) / (60000.0 / music.BPM));
        var rounds = 0;
        while (FirstRoundBeat + (rounds * CycleBeats) + RoundBeats + 1 < lastBeat)
        {
            rounds++;
        }

        return rounds;
    }

    /// <summary>Gives the song's data its Track notes for the three difficulties.</summary>
    public static void AddNotes(MusicData music)
    {
        music.EasyTrackNotes = Notes(music, DanceDifficultyLevel.Easy);
        music.NormalTrackNotes = Notes(music, DanceDifficultyLevel.Normal);
        music.HardTrackNotes = Notes(music, DanceDifficultyLevel.Hard);
    }

    /// <summary>The song's path asset: the same rounds and spans for each difficulty.</summary>
    public static TrackDanceEditorData Paths(MusicData music)
    {
        var rounds = RoundsOf(music);
        var data = new TrackDanceEditorData();
        foreach (var list in new[] { data.EasyData, data.NormalData, data.HardData })
        {
            for (var r = 0; r < rounds; r++)
            {
                list.Add(Round(r));
            }
        }

        foreach (var links in new[] { data.EasyLink, data.NormalLink, data.HardLink })
        {
            if (rounds > 1)
            {
                var second = FirstRoundBeat + CycleBeats;
                links.Add(new TrackRoundLink { Beat = second, Duration = RoundBeats * 2, RoundType = eNoteType.Critical });
                links.Add(new TrackRoundLink { Beat = second - (2 * AheadBeats), Duration = 2 * AheadBeats * 4, RoundType = eNoteType.Showtime });
            }
        }

        return data;
    }

    private static List<TrackNote> Notes(MusicData music, DanceDifficultyLevel level)
    {
        var notes = new List<TrackNote>();
        var rounds = RoundsOf(music);
        for (var r = 0; r < rounds; r++)
        {
            var start = FirstRoundBeat + (r * CycleBeats);
            var drag = Drags[r % Drags.Length];
            foreach (var step in Pattern(level, drag, r))
            {
                notes.Add(new TrackNote
                {
                    Beat = start + step.Beat,
                    NoteIndex = step.Index,
                    Channel = step.Channel,
                    Direction = step.Dir,
                    Duration = step.Duration,
                });
            }
        }

        return notes;
    }

    // The round's notes; none while a note is held, the last on the round's end at the latest.
    private static Step[] Pattern(DanceDifficultyLevel level, eTrackDirection drag, int round)
    {
        var (a, b) = round % 2 == 0 ? (L, R) : (R, L);
        return level switch
        {
            DanceDifficultyLevel.Easy =>
            [
                new(0, 0, eTrackChannelType.Single, a), new(1, 0, eTrackChannelType.Single, b), new(2, 0, eTrackChannelType.Both, eTrackDirection.None),
                new(3, 0, eTrackChannelType.LongSingle, a, 4), new(5, 0, eTrackChannelType.Single, b), new(6, 0, eTrackChannelType.Slider, drag),
                new(7, 0, eTrackChannelType.Single, a),
            ],
            DanceDifficultyLevel.Normal =>
            [
                new(0, 0, eTrackChannelType.Single, a), new(0, 2, eTrackChannelType.Single, b), new(1, 0, eTrackChannelType.Single, a),
                new(2, 0, eTrackChannelType.Both, eTrackDirection.None), new(3, 0, eTrackChannelType.LongSingle, b, 6),
                new(5, 0, eTrackChannelType.Slider, drag), new(5, 2, eTrackChannelType.Single, a), new(6, 0, eTrackChannelType.Single, b),
                new(6, 2, eTrackChannelType.Single, a), new(7, 0, eTrackChannelType.LongBoth, eTrackDirection.None, 4),
            ],
            _ =>
            [
                new(0, 0, eTrackChannelType.Single, a), new(0, 2, eTrackChannelType.Single, b), new(1, 0, eTrackChannelType.Single, a),
                new(1, 2, eTrackChannelType.Both, eTrackDirection.None), new(2, 0, eTrackChannelType.Slider, drag), new(2, 2, eTrackChannelType.Single, b),
                new(3, 0, eTrackChannelType.LongSingle, a, 4), new(4, 2, eTrackChannelType.Single, b), new(5, 0, eTrackChannelType.Single, a),
                new(5, 1, eTrackChannelType.Single, b), new(5, 2, eTrackChannelType.Slider, Drags[(round + 1) % Drags.Length]),
                new(6, 0, eTrackChannelType.Both, eTrackDirection.None), new(6, 2, eTrackChannelType.LongBoth, eTrackDirection.None, 4),
                new(8, 0, eTrackChannelType.Single, b),
            ],
        };
    }

    private static TrackRound Round(int r)
    {
        var round = new TrackRound
        {
            Beat = FirstRoundBeat + (r * CycleBeats),
            Duration = RoundBeats * 4,
            AheadMoveTime = AheadBeats * 4,
        };
        var shape = r % 5;
        var points = shape switch
        {
            0 => Wave(),
            1 => Zigzag(),
            2 => Arch(),
            3 => Loop(),
            _ => Runner(),
        };
        round.LineList.Add(new TrackRoundLine { Index = 0, Points = points, LType = eLineType.Customs, Segments = points.Count - 1 });
        if (shape == 4)
        {
            // The camera keeps the judge point near the middle once it has come that far, until the path's last stretch.
            round.CameraLineList.Add(new TrackRoundLine { Index = 0, Points = [new(640, 360), new(RunnerLength + 200 - 640, 360)], LType = eLineType.Line, Ratio = 0.2f });
        }

        return round;
    }

    private const float RunnerLength = 2600;

    private static List<Vector2> Sample(int n, Func<float, Vector2> at) => [.. Enumerable.Range(0, n + 1).Select(i => at(i / (float)n))];

    private static List<Vector2> Wave() => Sample(64, f => new Vector2(160 + (960 * f), 360 + (150 * MathF.Sin(f * MathF.PI * 3))));

    private static List<Vector2> Zigzag() =>
        [new(180, 200), new(400, 520), new(620, 200), new(840, 520), new(1060, 200), new(1100, 460)];

    private static List<Vector2> Arch() => Sample(48, f => new Vector2(200 + (880 * f), 160 + (380 * MathF.Sin(f * MathF.PI))));

    private static List<Vector2> Loop() => Sample(80, f =>
    {
        // Across, once round a circle in the middle, and on.
        var x = 160 + (960 * f);
        var turn = Math.Clamp((f - 0.3f) / 0.4f, 0, 1) * MathF.PI * 2;
        return new Vector2(x - (140 * MathF.Sin(turn)), 300 + (140 * (1 - MathF.Cos(turn))));
    });

    private static List<Vector2> Runner() => Sample(96, f => new Vector2(200 + (RunnerLength * f), 360 + (110 * MathF.Sin(f * MathF.PI * 6))));
}
