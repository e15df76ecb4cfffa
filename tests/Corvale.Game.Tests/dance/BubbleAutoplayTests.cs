/*
 * Plays prepared Bubble charts through BubblePlayField.Play and checks the ranks, rounds and
 * scores that reach the recording server and module. The charts come from BubbleCharts and pass
 * through BubbleChart.Prepare before play, since the play field takes the music and the prepared
 * chart together. xUnit builds a new instance of the class for every case, so the recorders start
 * empty and counts over them cover one play.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The Bubble chart played by itself through the note layer's pointer input, at the judge times and off them.</summary>
public sealed class BubbleAutoplayTests : AppTestScope
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingDanceModule module = new();

    public BubbleAutoplayTests() => AppInterface.EventModule = bus;

    /// <summary>
    /// The same chart must come out flawless at three frame rates, which shows that a judgement
    /// follows the time of the press and not the length of a frame.
    /// </summary>
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void Presses_at_the_judge_times_give_a_perfect_play(float fps)
    {
        var music = BubbleCharts.Mixed();
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Normal, VosScoreConfig.JudgeRow);
        Assert.Empty(chart.Errors);

        var ctrl = BubblePlayField.Play(music, chart, module, server, 0, fps);

        Assert.Equal(DanceModelState.End, ctrl.danceState);
        // A rank is reported as the judge level plus one, so Perfect is 5 and Miss is 1.
        Assert.All(server.AllRanks, r => Assert.Equal(5, r.m_nRank));
        // Every scored part gives one rank, and a long note has two parts, its press and its
        // finish; the mixed chart therefore gives 14.
        Assert.Equal((int)ctrl.TotalComboNum, server.AllRanks.Count());
        Assert.Equal(ctrl.TotalComboNum, ctrl.combo_max);
        Assert.Equal(ctrl.totalNoteScore, ctrl.totalScore);
        Assert.Equal(ctrl.totalNoteScore, server.Score);
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(DanceResultType.AP, module.MinResultType);
        Assert.Contains(server.Rounds, r => r.m_bEndBurst);
        Assert.Empty(server.ChangedReports());
        Assert.Equal(0, server.HandedTwice);
    }

    /// <summary>
    /// Windows include their start and exclude their end: -60 ms is already Great, while +30 ms has
    /// left Perfect.
    /// </summary>
    [Theory]
    [InlineData(-0.060f, eNoteJudgeLevel.Great)]
    [InlineData(-0.030f, eNoteJudgeLevel.Perfect)]
    [InlineData(-0.010f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.010f, eNoteJudgeLevel.Perfect)]
    [InlineData(0.030f, eNoteJudgeLevel.Great)]
    [InlineData(0.060f, eNoteJudgeLevel.Cool)]
    public void A_fixed_offset_lands_every_press_in_its_window(float offset, eNoteJudgeLevel expected)
    {
        var music = BubbleCharts.Music(
            BubbleCharts.Tap(2, 0, -300), BubbleCharts.Double(3, 0, -150, -150, 150, -150), BubbleCharts.Slide(4, 0, 0, 300),
            BubbleCharts.Long(5, 0, 8, 0, 150), BubbleCharts.Tap(8, 0, 0, 0));
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);

        BubblePlayField.Play(music, chart, module, server, offset);

        // The taps, the double, the slide (dragged in time) and the long note's press carry the press's window;
        // the long note held to its end finishes Perfect.
        var ranks = server.AllRanks.ToList();
        // Two taps, one double and one slide give one rank each and the long note gives two, which
        // makes 6.
        Assert.Equal(6, ranks.Count);
        // The press of the long note is reported before its finish, so the last rank on the Long
        // channel is the finish.
        var finish = ranks.FindLastIndex(r => r.m_nNodeType == (byte)eNoteChannel.Long);
        Assert.Equal(5, ranks[finish].m_nRank);
        Assert.All(ranks.Where((_, i) => i != finish), r => Assert.Equal((int)expected + 1, r.m_nRank));
    }

    [Fact]
    public void A_chart_asking_two_presses_at_once_cannot_be_played_with_one_finger()
    {
        // The long note is held from 2.58 s for 16 quarter beats, until 4.58 s, and the tap is due
        // at 3.08 s, inside the hold.
        var music = BubbleCharts.Music(BubbleCharts.Long(2, 0, 16), BubbleCharts.Tap(3, 0, 200));
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Throws<InvalidOperationException>(() => new BubbleAutoplay(chart));
    }
}
