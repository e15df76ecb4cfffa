using Corvale.Game.Kernel;

namespace Corvale.Game.Dance;

/// <summary>
/// Checks a song's data, its VOS chart, its Track notes and paths and a judge row before anything plays; every fault is a message naming the
/// song and the note. The content builder refuses such a song, and a dance refuses to start with it.
/// </summary>
public static class ChartValidator
{
    public static List<string> ValidateMusic(MusicData music)
    {
        var errors = new List<string>();
        var song = music.Name;
        if (string.IsNullOrEmpty(song))
        {
            errors.Add("A song has no name.");
        }

        if (!(music.BPM > 0))
        {
            errors.Add($"Song '{song}': BPM {music.BPM} is not positive.");
        }

        if (music.LastBeatTime <= music.FirstBeatTime)
        {
            errors.Add($"Song '{song}': the last beat ({music.LastBeatTime} ms) is not after the first ({music.FirstBeatTime} ms).");
        }

        return errors;
    }

    public static List<string> ValidateJudgeRow(string song, ReadOnlySpan<float> row)
    {
        var errors = new List<string>();
        if (!DanceCommonDefine.IsValidJudgeRow(row))
        {
            errors.Add($"Song '{song}': the judge row [{string.Join("|", row.ToArray())}] is not eight ascending numbers.");
        }

        return errors;
    }

    /// <summary>Every difficulty of the chart, prepared as the play prepares it.</summary>
    public static List<string> ValidateVos(MusicData music, VOSMusicData chart, ReadOnlySpan<float> judgeRow)
    {
        var errors = ValidateMusic(music);
        errors.AddRange(ValidateJudgeRow(music.Name, judgeRow));
        if (errors.Count > 0)
        {
            return errors;
        }

        foreach (var difficulty in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
        {
            errors.AddRange(VOSChart.Prepare(music, chart, difficulty, judgeRow).Errors);
        }

        return errors;
    }

    /// <summary>
    /// Every difficulty of the Track notes and paths, prepared as the play prepares them: what would stop the dance
    /// and what the dance would leave out.
    /// </summary>
    public static List<string> ValidateTrack(MusicData music, TrackDanceEditorData paths, ReadOnlySpan<float> judgeRow)
    {
        var errors = ValidateMusic(music);
        if (errors.Count > 0)
        {
            return errors;
        }

        foreach (var difficulty in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
        {
            var chart = TrackChart.Prepare(music, paths, difficulty, judgeRow);
            errors.AddRange(chart.Errors);
            errors.AddRange(chart.Warnings);
            if (chart.Errors.Count > 0)
            {
                break;
            }
        }

        return errors;
    }
}
