using System.Globalization;
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Dance;

/// <summary>
/// Every sample Bubble chart (each song of the music table danced in the Bubble mode, each difficulty, as the content
/// builder makes it) played by itself through the real input path in 60 fps frames on the music clock (the mouse stamped in its
/// feed, drained by the dance's press source each frame after the clock is read, judged at its own moment), with
/// the judge row and the score table of the sample tables. At the judge times every part must be Perfect, the combo
/// whole, the score the chart's maximum and the last round's number the round total; with every press a fixed offset
/// off (±10, ±30, ±60 ms) each press must land in the window the judge row puts that offset in, and a long note held
/// to its end must still finish Perfect. Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class BubbleAutoplayRun
{
    private static readonly float[] Offsets = [-0.060f, -0.030f, -0.010f, 0.010f, 0.030f, 0.060f];

    public static int Run(string[] args)
    {
        using var host = new HeadlessHost();
        var tables = RepositoryRoot.Combine(["content", "tables"]);
        var row = JudgeRow(tables);
        var scores = Config_t_dance_bubble.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_dance_bubble.json")))!;
        var faults = new List<string>();
        var charts = 0;
        var parts = 0L;
        foreach (var song in JsonNode.Parse(File.ReadAllText(Path.Combine(tables, "t_music.json")))!.AsArray())
        {
            if (!((string)song!["f_ModeLimit"]!).Split('|').Contains("2"))
            {
                continue;
            }

            var name = (string)song["f_Resources"]!;
            var music = SampleCharts.Music(name, "", (float)(double)song["f_BPM"]!, (double)song["f_Time"]!);
            SampleBubbleCharts.Fill(music);
            foreach (var level in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
            {
                var chart = BubbleChart.Prepare(music, level, row);
                if (chart.Errors.Count > 0)
                {
                    faults.AddRange(chart.Errors);
                    continue;
                }

                charts++;
                parts += chart.TotalParts;
                Perfect($"{name} {level}", music, chart, scores, faults);
                foreach (var offset in Offsets)
                {
                    Offset($"{name} {level} {offset * 1000:+0;-0} ms", music, chart, row, offset, scores, faults);
                }
            }
        }

        var failed = faults.Count > 0 || charts == 0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{{\"charts\":{charts},\"parts\":{parts},\"offsets\":{Offsets.Length},\"faults\":{faults.Count}}}"));
        foreach (var fault in faults.Take(20))
        {
            Console.WriteLine("  " + fault);
        }

        Console.WriteLine(failed ? "FAIL" : "PASS");
        return failed ? 1 : 0;
    }

    private static void Perfect(string what, MusicData music, BubbleChart chart, Config_t_dance_bubble scores, List<string> faults)
    {
        var (ctrl, server, module) = Play(music, chart, 0, scores);
        var ranks = server.AllRanks.ToList();
        Check(faults, what, "every part Perfect", ranks.All(r => r.m_nRank == 5) && ranks.Count == chart.TotalParts);
        Check(faults, what, "a whole combo", ctrl.combo_max == ctrl.TotalComboNum);
        Check(faults, what, $"the maximum score {ctrl.totalNoteScore} (played {ctrl.totalScore}, reported {server.Score})",
            ctrl.totalScore == ctrl.totalNoteScore && server.Score == ctrl.totalNoteScore);
        Check(faults, what, $"the last round {server.Rounds[^1].m_nRound} numbered the round total {module.TotalDanceRound}", server.Rounds[^1].m_nRound == module.TotalDanceRound);
        Check(faults, what, "all perfect", module.MinResultType == DanceResultType.AP);
    }

    private static void Offset(string what, MusicData music, BubbleChart chart, float[] row, float offset, Config_t_dance_bubble scores, List<string> faults)
    {
        // The truth is the judge row itself: the window that holds the offset, in milliseconds from the judge time.
        var expected = DanceCommonDefine.Judge(DanceCommonDefine.BuildRanges(row)!.Select(r => new NoteJudgeRange
        {
            StartTime = r.StartBeat,
            EndTime = r.EndBeat,
            RangeRank = r.RangeRank,
        }).ToList(), offset * 1000);
        var (_, server, _) = Play(music, chart, offset, scores);
        var ranks = server.AllRanks.ToList();
        var part = 0;
        var wrong = 0;
        foreach (var note in chart.TotalNote.Where(n => n.IsScored))
        {
            var press = ranks[part++].m_nRank - 1;
            wrong += press == (int)expected ? 0 : 1;
            if (note.Channel == eNoteChannel.Long)
            {
                wrong += ranks[part++].m_nRank == 5 ? 0 : 1;
            }
        }

        Check(faults, what, $"every press {expected} ({wrong} of {ranks.Count} parts not)", wrong == 0 && part == ranks.Count);
    }

    private static (BubbleNoteController, RecordingDanceServer, RecordingDanceModule) Play(MusicData music, BubbleChart chart, float offset, Config_t_dance_bubble scores)
    {
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var field = new BubblePlayField();
        var ctrl = field.Controller(music, chart, module, server, scores: scores.Array[0], combos: scores.ComboRank);

        // The mouse's changes reach the dance's press source through a scripted feed, each stamped with its own
        // moment, and are drained once a frame after the clock is read, as the display's are.
        var script = new ScriptedDanceInput(new BubbleAutoplay(chart, offset).Input(field.ScreenOf));
        var input = new BubbleTouchInput(() => ctrl, () => field, script.TimeAgo);
        script.Source.Begin([], pointer: true);
        script.PlayFrames(60, input, () => ctrl.danceState == DanceModelState.Dancing, ctrl.Update);
        script.Source.End();

        ctrl.Stop();
        return (ctrl, server, module);
    }

    private static float[] JudgeRow(string tables)
    {
        var system = Config_t_system_config.FromJson(File.ReadAllBytes(Path.Combine(tables, "t_system_config.json")))!;
        return system.BubbleJudgeRange;
    }

    private static void Check(List<string> faults, string what, string rule, bool holds)
    {
        if (!holds)
        {
            faults.Add($"{what}: not {rule}");
        }
    }
}
