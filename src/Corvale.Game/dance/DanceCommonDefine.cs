using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>What the four note modes share: names, subdivisions and the judge windows of a row.</summary>
public static class DanceCommonDefine
{
    /// <summary>The fixed dance offset in milliseconds that moves every judged note later than the chart.</summary>
    public const int DanceOffsetMs = 80;

    /// <summary>The one comparer of the arrow-key mode's input keys, for maps keyed by key.</summary>
    public static readonly QuellanBeatTypeEnumComparer QuellanBeatTypeComparer = new();

    private static readonly eNoteJudgeLevel[] WindowLevels =
    [
        eNoteJudgeLevel.Bad, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Great, eNoteJudgeLevel.Perfect,
        eNoteJudgeLevel.Great, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Bad,
    ];

    public static string GetNameByMode(DanceModeType mode) => mode switch
    {
        DanceModeType.VOS => Text("Tarrow"),
        DanceModeType.Bubble => Text("泡泡"),
        DanceModeType.Quellan => Text("Quellan"),
        DanceModeType.Track => Text("轨迹"),
        _ => "",
    };

    public static string GetNameByDanceDiff(DanceDifficultyLevel level) => level switch
    {
        DanceDifficultyLevel.Easy => Text("容易"),
        DanceDifficultyLevel.Normal => Text("普通"),
        DanceDifficultyLevel.Hard => Text("困难"),
        _ => "",
    };

    /// <summary>Subdivisions of one beat: 4 for FourthNote, 3 for every other value.</summary>
    public static int GetBeatIndex(BeatType type) => type == BeatType.FourthNote ? 4 : 3;

    /// <summary>
    /// The seven windows of eight ascending bounds, Bad, Cool, Great, Perfect, Great, Cool, Bad, with their offsets
    /// in the row's unit; null when the row does not hold eight ascending numbers.
    /// </summary>
    public static NoteJudgeRange[]? BuildRanges(ReadOnlySpan<float> row)
    {
        if (!IsValidJudgeRow(row))
        {
            return null;
        }

        var ranges = new NoteJudgeRange[7];
        for (var i = 0; i < 7; i++)
        {
            ranges[i] = new NoteJudgeRange { StartBeat = row[i], EndBeat = row[i + 1], RangeRank = WindowLevels[i] };
        }

        return ranges;
    }

    /// <summary>A judge row must give at least eight strictly ascending values.</summary>
    public static bool IsValidJudgeRow(ReadOnlySpan<float> row)
    {
        if (row.Length < 8)
        {
            return false;
        }

        for (var i = 1; i < 8; i++)
        {
            if (!(row[i] > row[i - 1]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>The first window containing <paramref name="time"/> gives the level; none is a Miss.</summary>
    public static eNoteJudgeLevel Judge(IReadOnlyList<NoteJudgeRange> ranges, float time)
    {
        for (var i = 0; i < ranges.Count; i++)
        {
            if (ranges[i].IsInRange(time))
            {
                return ranges[i].RangeRank;
            }
        }

        return eNoteJudgeLevel.Miss;
    }

    private static string Text(string key) => Localization.Exists(key) ? Localization.Get(key) : key;
}
