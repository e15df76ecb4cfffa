using System.Globalization;
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// Every sample chart played by its autoplay through the real input path, in 60 fps frames on the music clock: the
/// keys and the mouse stamped in their feeds, drained each frame after the clock is read, judged at their own
/// moments. The arrow-key mode must score all Perfect with a full streak, its maximum score and the last round index
/// at the round total; VOS must judge every slide and every turn of a turning hold Perfect, with the whole chart
/// Perfect. Then the same players off by fixed offsets (10, 30 and 60 ms either way, and the arrow-key mode's
/// beat equivalents) must land every press in the window the sample judge rows put that offset in, worked out here
/// from the rows' values. Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class DanceAutoplayRun
{
    private const float Fps = 60;
    private static readonly float[] MsOffsets = [-0.060f, -0.030f, -0.010f, 0.010f, 0.030f, 0.060f];
    private static readonly float[] BeatOffsets = [-0.9f, -0.6f, -0.3f, -0.1f, 0.1f, 0.3f, 0.6f, 0.9f];
    private static readonly DanceDifficultyLevel[] Levels = [DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard];

    public static int Run(string[] args)
    {
        var tables = RepositoryRoot.Combine("content", "tables");
        byte[] Table(string name) => File.ReadAllBytes(Path.Combine(tables, name + ".json"));
        var songs = Config_t_music.FromJson(Table("t_music"))!.Array;
        var system = Config_t_system_config.FromRows(Config_t_system_config.FromJson(Table("t_system_config"))!.Array);
        var vos = Config_t_dance_vos.FromRows(Config_t_dance_vos.FromJson(Table("t_dance_vos"))!.Array);
        var qu = Config_t_dance_qu.FromRows(Config_t_dance_qu.FromJson(Table("t_dance_qu"))!.Array);
        var quScores = new QuellanScoreTable(qu.Array[0], qu.ComboRank, qu.QuLevelScoreBasic);
        var failures = new List<string>();
        var (quCharts, quGroups, vosCharts, slides, turns, offsetRuns) = (0, 0, 0, 0, 0, 0);

        var bus = new EventModule();
        bus.Start();
        AppInterface.EventModule = bus;
        try
        {
            foreach (var song in songs)
            {
                var music = SampleCharts.Music(song.f_Resources, song.f_Artist, song.f_BPM, song.f_Time);
                var chart = SampleCharts.Chart(music);
                foreach (var level in Levels)
                {
                    var what = $"song {song.f_MusicId} {level}";

                    // The arrow-key mode.
                    var q = QuellanInputPlay.Play(bus, music, level, quScores, system.QuJudgeRange, fps: Fps);
                    quCharts++;
                    quGroups += q.Ctrl.TotalGroup.Count;
                    var ranks = q.Server.Timed.Select(r => (int)r.Report.m_vectRanks[0].m_nRank).ToList();
                    Check(failures, ranks.All(r => r == 5), $"arrow keys {what}: not all Perfect ({ranks.Count(r => r != 5)} others)");
                    Check(failures, q.Ctrl.perfectComboNum == q.Ctrl.TotalGroup.Count, $"arrow keys {what}: the streak ends at {q.Ctrl.perfectComboNum} of {q.Ctrl.TotalGroup.Count}");
                    Check(failures, q.Ctrl.totalScore == q.Ctrl.totalNoteScore && q.Ctrl.totalScore > 0, $"arrow keys {what}: score {q.Ctrl.totalScore}, maximum {q.Ctrl.totalNoteScore}");
                    Check(failures, q.Server.Timed.Count > 0 && q.Server.Timed[^1].Report.m_nRound == q.Module.TotalDanceRound,
                        $"arrow keys {what}: last round {(q.Server.Timed.Count > 0 ? q.Server.Timed[^1].Report.m_nRound : 0)} of {q.Module.TotalDanceRound}");
                    var b = 60f / music.BPM;
                    foreach (var (offset, beats) in MsOffsets.Select(o => (o, o / b)).Concat(BeatOffsets.Select(o => (o * b, o))))
                    {
                        var expected = Window(system.QuJudgeRange, beats);
                        var off = QuellanInputPlay.Play(bus, music, level, quScores, system.QuJudgeRange, beats, Fps);
                        offsetRuns++;
                        var got = off.Server.Timed.Select(r => (int)r.Report.m_vectRanks[0].m_nRank - 1).Distinct().ToList();
                        Check(failures, got.SequenceEqual([expected]), $"arrow keys {what}: {offset * 1000:F0} ms ({beats:F2} beats) off gave {string.Join("/", got)}, the row says {expected}");
                    }

                    // VOS: every slide and every turn of a turning hold, and the whole chart, Perfect.
                    var prepared = VOSChart.Prepare(music, chart, level, system.BubbleJudgeRange);
                    var v = VosInputPlay.Play(music, prepared, vos.Array[0], vos.ComboRank, fps: Fps);
                    vosCharts++;
                    slides += v.Autoplay.Slides;
                    turns += v.Autoplay.Turning.Turns;
                    var judged = v.Server.Timed.SelectMany(r => r.Report.m_vectRanks).ToList();
                    var slideRanks = judged.Where(r => r.m_nNodeType == 4).ToList();
                    Check(failures, slideRanks.Count == v.Autoplay.Slides && slideRanks.All(r => r.m_nRank == 5), $"VOS {what}: slides {string.Join("", slideRanks.Select(r => r.m_nRank))} of {v.Autoplay.Slides}");
                    Check(failures, judged.Count == v.Ctrl.TotalComboNum && judged.All(r => r.m_nRank == 5), $"VOS {what}: {judged.Count(r => r.m_nRank != 5)} of {judged.Count} judgements not Perfect");
                    Check(failures, v.Ctrl.totalScore == v.Ctrl.totalNoteScore, $"VOS {what}: score {v.Ctrl.totalScore}, maximum {v.Ctrl.totalNoteScore}");
                    foreach (var offset in MsOffsets)
                    {
                        var expected = Window(system.BubbleJudgeRange, offset * 1000);
                        var off = VosInputPlay.Play(music, prepared, vos.Array[0], vos.ComboRank, offset, Fps);
                        offsetRuns++;

                        // The presses carry the offset; a hold's ticks after its head stay Perfect.
                        var pressed = new List<int>();
                        foreach (var r in off.Server.Timed.SelectMany(r => r.Report.m_vectRanks))
                        {
                            if (r.m_nNodeType != 3)
                            {
                                pressed.Add(r.m_nRank - 1);
                            }
                        }

                        Check(failures, pressed.Count > 0 && pressed.All(p => p == expected), $"VOS {what}: {offset * 1000:F0} ms off gave {string.Join("/", pressed.Distinct())}, the row says {expected}");
                    }
                }
            }
        }
        finally
        {
            AppInterface.EventModule = null!;
        }

        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"quellanCharts\":{quCharts},\"quellanGroups\":{quGroups},\"vosCharts\":{vosCharts},\"vosSlides\":{slides},\"vosTurns\":{turns},\"offsetRuns\":{offsetRuns},\"failures\":{failures.Count}}}"));
        foreach (var f in failures.Take(20))
        {
            Console.WriteLine("  " + f);
        }

        var ok = failures.Count == 0 && slides > 0 && turns > 0 && quGroups > 0;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    /// <summary>The level of the first window of a judge row's eight bounds that holds <paramref name="offset"/>: Bad, Cool, Great, Perfect, Great, Cool, Bad; Miss outside.</summary>
    private static int Window(float[] row, float offset)
    {
        int[] levels = [1, 2, 3, 4, 3, 2, 1];
        for (var i = 0; i < 7; i++)
        {
            if (row[i] <= offset && offset < row[i + 1])
            {
                return levels[i];
            }
        }

        return 0;
    }

    private static void Check(List<string> failures, bool holds, string what)
    {
        if (!holds)
        {
            failures.Add(what);
        }
    }
}
