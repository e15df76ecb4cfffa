using System.Globalization;
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// Every sample Track chart (each song of the music table that allows the mode, at its own length, each difficulty)
/// played by the autoplay through the real input path (the sides' keys, the pointer's drags and the arrow keys stamped
/// in their feeds, drained each 60 fps frame after the clock is read and handed to the buttons at their own moments,
/// the notes judged by the pools, scored and reported by the controller), with the sample score table. A play at the judge times must judge every note
/// Perfect, report the rounds 1 to the chart's total, and score the maximum, which this program works out for itself
/// from the chart and the table as the scoring rules state it (not with the game's scoring). Plays early and late by a
/// share of a beat must land every judgement in the window of that share. Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class TrackAutoplayRun
{
    /// <summary>Offsets in beats and the level they fall in: windows of a quarter beat each way for Perfect, then an eighth each.</summary>
    private static readonly (float Beats, eNoteJudgeLevel Level)[] Offsets =
    [
        (0, eNoteJudgeLevel.Perfect), (-0.06f, eNoteJudgeLevel.Perfect), (0.06f, eNoteJudgeLevel.Perfect),
        (-0.19f, eNoteJudgeLevel.Great), (0.19f, eNoteJudgeLevel.Great), (-0.31f, eNoteJudgeLevel.Cool), (0.31f, eNoteJudgeLevel.Cool),
        (-0.44f, eNoteJudgeLevel.Bad), (0.44f, eNoteJudgeLevel.Bad),
    ];

    public static int Run(string[] args)
    {
        var table = Config_t_dance_tra.FromJson(File.ReadAllBytes(RepositoryRoot.Combine("content", "tables", "t_dance_tra.json")))!;
        var row = table.Array[0];
        var combos = table.ComboRank;
        var judgeRow = JudgeRow();
        var failures = new List<string>();
        int charts = 0, notes = 0, plays = 0;
        long bestScore = 0;
        foreach (var (name, bpm, seconds) in Songs())
        {
            var music = SampleCharts.Music(name, "bench", bpm, seconds);
            SampleTrackCharts.AddNotes(music);
            var paths = SampleTrackCharts.Paths(music);
            foreach (var level in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
            {
                charts++;
                var where = $"{name} {level}";
                foreach (var (beats, expected) in Offsets)
                {
                    var chart = TrackChart.Prepare(music, paths, level, judgeRow);
                    if (chart.Errors.Count + chart.Warnings.Count > 0)
                    {
                        failures.Add($"{where}: the chart is refused: {string.Join(" ", chart.Errors.Concat(chart.Warnings))}");
                        break;
                    }

                    var (server, module, ctrl) = Play(chart, row, combos, beats * chart.OneBeatTime);
                    plays++;
                    var ranks = server.AllRanks.ToList();
                    if (ranks.Count != chart.TotalNotes.Count || ranks.Any(r => r.m_nRank != (int)expected + 1))
                    {
                        failures.Add($"{where} at {beats:+0.00;-0.00} beats: {ranks.Count(r => r.m_nRank == (int)expected + 1)} of {chart.TotalNotes.Count} notes judged {expected}");
                    }

                    if (beats != 0)
                    {
                        continue;
                    }

                    notes += chart.TotalNotes.Count;
                    var maximum = Maximum(chart.TotalNotes, row, combos);
                    bestScore = Math.Max(bestScore, maximum);
                    var rounds = server.Rounds.Select(r => (int)r.m_nRound).ToList();
                    if (server.Score != maximum || ctrl.currentTotalScore != maximum || ctrl.totalNoteScore != maximum)
                    {
                        failures.Add($"{where}: scored {server.Score} (shown {ctrl.currentTotalScore}, the game's maximum {ctrl.totalNoteScore}), the maximum is {maximum}");
                    }

                    if (!rounds.SequenceEqual(Enumerable.Range(1, module.TotalDanceRound)) || module.MinResultType != DanceResultType.AP)
                    {
                        failures.Add($"{where}: reported rounds {rounds.FirstOrDefault()}..{rounds.LastOrDefault()} of {module.TotalDanceRound}, result {module.MinResultType}");
                    }
                }
            }
        }

        var pass = failures.Count == 0 && charts > 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"{{\"charts\":{charts},\"notes\":{notes},\"plays\":{plays},\"bestScore\":{bestScore},\"failures\":{failures.Count}}}"));
        foreach (var failure in failures.Take(20))
        {
            Console.WriteLine("  " + failure);
        }

        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    private static (RecordingDanceServer Server, RecordingDanceModule Module, TrackNoteController Ctrl) Play(TrackChart chart, Item_t_dance_tra row,
        ComboRatio[] combos, float offset)
    {
        // The pools report judged notes to the controller through the bus, as in the game.
        var bus = new EventModule();
        bus.Start();
        AppInterface.EventModule = bus;
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var ctrl = new TrackNoteController(chart, new TrackScoring(row, combos), module, server, null) { danceState = DanceModelState.Dancing };
        var buttons = new TrackButtons(ctrl.uiPools);
        var script = new ScriptedDanceInput(new TrackAutoplay(chart, offset).Input());
        var input = new TrackInput(() => buttons, TrackAutoplay.Halves, script.TimeAgo);
        script.Source.Begin(TrackButtons.Keys, pointer: true);
        script.PlayFrames(60, input, () => ctrl.danceState == DanceModelState.Dancing, now =>
        {
            server.Now = now;
            ctrl.Update(now);
        });
        script.Source.End();
        return (server, module, ctrl);
    }

    /// <summary>
    /// The score of a perfect play as the rules state it: every note in order, one unit (a held note one per half beat
    /// held and its two heads), each unit raising the combo and scoring Perfect × the combo's ratio × the kind's base
    /// / 10,000, or inside a run of challenge notes × the challenge coefficient / 1,000,000; at a run's last note its
    /// units × burst score × reward / 100.
    /// </summary>
    private static long Maximum(List<TrackNote> notes, Item_t_dance_tra t, ComboRatio[] combos)
    {
        long total = 0;
        ulong combo = 0;
        ulong chain = 0;
        for (var i = 0; i < notes.Count; i++)
        {
            var note = notes[i];
            var critical = note.NoteType == eNoteType.Critical;
            ulong units = note.Channel is eTrackChannelType.LongSingle or eTrackChannelType.LongBoth ? (ulong)(note.Duration / 2) + 2 : 1;
            ulong baseScore = note.Channel switch
            {
                eTrackChannelType.Both => t.f_DoubleBondBasisScoreGJ,
                eTrackChannelType.LongSingle => t.f_LongBondBasisScoreGJ,
                eTrackChannelType.LongBoth => t.f_DoubleLongBondBasisScoreGJ,
                eTrackChannelType.Slider => t.f_SlipBondBasisScoreGJ,
                _ => t.f_SingleBaseScoreGJ,
            };
            for (ulong u = 0; u < units; u++)
            {
                combo++;
                ulong ratio = 100;
                foreach (var step in combos)
                {
                    if (step.combo >= combo)
                    {
                        break;
                    }

                    ratio = step.ratio;
                }

                var v = t.f_TrajectoryPerfectCoefficient * ratio * baseScore;
                total += critical ? (long)(v * t.f_TrajectoryBurstCoefficient / 1_000_000) : (long)(v / 10_000);
                chain += critical ? 1u : 0u;
            }

            if (critical && (i == notes.Count - 1 || notes[i + 1].NoteType != eNoteType.Critical))
            {
                total += (long)(chain * t.f_TrajectoryBurstScore * t.f_TrajectoryRewardCoefficient / 100);
                chain = 0;
            }
        }

        return Math.Min(int.MaxValue, total);
    }

    private static IEnumerable<(string Name, float Bpm, double Seconds)> Songs()
    {
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_music.json")))!.AsArray();
        foreach (var row in rows)
        {
            if (((string?)row!["f_ModeLimit"] ?? "").Split('|').Contains("4"))
            {
                yield return ((string)row["f_Resources"]!, (float)(double)row["f_BPM"]!, (double)row["f_Time"]!);
            }
        }
    }

    // Row 4 of the sample system table: the Track windows in beats.
    private static float[] JudgeRow()
    {
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_system_config.json")))!.AsArray();
        var cell = (string)rows.First(r => (int)r!["f_id"]! == 4)!["f_value"]!;
        return [.. cell.Split('|').Select(v => float.Parse(v, CultureInfo.InvariantCulture))];
    }
}
