/*
 * Generates the sample Bubble chart for each fitting song, validates it, and then plays it to the
 * end without a person. Songs turns the music table into test cases, and the test takes each
 * through filling, checking, preparing and playing in that order. The play-through records what
 * the controller sends to a server and a dance module, so the score can be compared on both sides.
 * The class belongs to the client state collection, which keeps it from running in parallel with
 * the other members.
 */
using System.Text.Json.Nodes;
using Corvale.Content;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

[Collection(ClientStateCollection.Name)]
public sealed class SampleBubbleChartsTests
{
    /// <summary>Every song of the sample music table danced in the Bubble mode, at its own length and at the road's half minute.</summary>
    public static TheoryData<string, float, double, DanceDifficultyLevel> Songs()
    {
        var data = new TheoryData<string, float, double, DanceDifficultyLevel>();
        var rows = JsonNode.Parse(File.ReadAllText(RepositoryRoot.Combine(["content", "tables", "t_music.json"])))!.AsArray();
        foreach (var row in rows)
        {
            // The limit is a list such as "1|2". It is split before the comparison so that a
            // longer number containing a 2 does not match.
            if (!((string)row!["f_ModeLimit"]!).Split('|').Contains("2"))
            {
                continue;
            }

            // One song gives six cases: two lengths times three levels.
            foreach (var seconds in new[] { (double)row["f_Time"]!, 30 })
            {
                foreach (var level in new[] { DanceDifficultyLevel.Easy, DanceDifficultyLevel.Normal, DanceDifficultyLevel.Hard })
                {
                    data.Add((string)row["f_Resources"]!, (float)(double)row["f_BPM"]!, seconds, level);
                }
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Songs))]
    public void Every_sample_bubble_chart_passes_the_check_holds_every_kind_and_plays_perfectly_by_itself(string name, float bpm, double seconds, DanceDifficultyLevel level)
    {
        var music = SampleCharts.Music(name, "a", bpm, seconds);
        // Fill writes the notes into music itself, so it has to run before the validator and
        // Prepare read them.
        SampleBubbleCharts.Fill(music);
        Assert.Empty(ChartValidator.ValidateBubble(music, VosScoreConfig.JudgeRow));

        var chart = BubbleChart.Prepare(music, level, VosScoreConfig.JudgeRow);
        var notes = chart.TotalNote;
        foreach (var kind in new[] { eNoteChannel.Single, eNoteChannel.Double, eNoteChannel.Long, eNoteChannel.Slide })
        {
            Assert.Contains(notes, n => n.IsScored && n.Channel == kind);
        }

        Assert.Contains(notes, n => n.Type == eNoteType.Rest);
        Assert.Contains(notes, n => n.Type == eNoteType.Showtime);
        Assert.NotEmpty(chart.CriticalRounds);
        // A round listed as critical needs at least two critical bubbles to form a chain.
        Assert.All(chart.CriticalRounds, c => Assert.True(c.criticalCount >= 2, "a crit chain of one bubble"));

        // No two bubbles on one place while both are shown.
        var shown = notes.Where(n => n.IsScored).ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            // The inner loop stops at the first bubble that appears after bubble i is gone. This
            // relies on the notes being in order of display time; in another order, overlapping
            // pairs could be skipped.
            for (var j = i + 1; j < shown.Count && shown[j].DisplayTime <= chart.PlayEndOf(shown[i]); j++)
            {
                Assert.True(System.Numerics.Vector2.Distance(shown[i].Position, shown[j].Position) >= 120, $"notes {shown[i].NodeNumb} and {shown[j].NodeNumb} overlap");
            }
        }

        using var host = new HeadlessHost();
        var server = new RecordingDanceServer();
        var module = new RecordingDanceModule();
        var ctrl = BubblePlayField.Play(music, chart, module, server);
        // Rank 5 for every note is what a flawless run has to report.
        Assert.All(server.AllRanks, r => Assert.Equal(5, r.m_nRank));
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        // The total must consist of note scores alone, and the next line checks that the server
        // arrived at the same sum.
        Assert.Equal(ctrl.totalNoteScore, ctrl.totalScore);
        Assert.Equal(ctrl.totalNoteScore, server.Score);
        Assert.Equal(DanceResultType.AP, module.MinResultType);
    }
}
