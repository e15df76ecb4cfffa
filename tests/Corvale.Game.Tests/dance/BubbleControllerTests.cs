/*
 * Steps a BubbleNoteController along a music clock and checks what it shows, scores and reports.
 * Start prepares the Easy chart, requires it to be free of errors, and has the play field build
 * the controller around the recording server, module and sounds. Run or direct Update calls then
 * move the clock, while presses go straight to the widgets with times of their own. Tests of whole
 * plays use BubblePlayField.Play instead, and the score formulas are also called directly. The
 * recorders and the end counter belong to the instance, which xUnit makes anew for each case.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The Bubble controller's note flow, scoring, crit chains and round reports.</summary>
public sealed class BubbleControllerTests : AppTestScope
{
    private readonly RecordingEventBus bus = new();
    private readonly RecordingDanceServer server = new();
    private readonly RecordingDanceModule module = new();
    private readonly Sounds sounds = new();
    private readonly BubblePlayField field;
    /// <summary>
    /// Counts calls of the end callback, so that a test can tell one end from several.
    /// </summary>
    private int ends;

    /// <summary>
    /// C# runs field initialisers before the base constructor. Building the play field in the body
    /// instead makes it come after the set-up of AppTestScope and after the recording bus is in
    /// place.
    /// </summary>
    public BubbleControllerTests()
    {
        AppInterface.EventModule = bus;
        field = new BubblePlayField();
    }

    private BubbleNoteController Start(MusicData music, ComboRatio[]? combos = null)
    {
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Empty(chart.Errors);
        return field.Controller(music, chart, module, server, () => ends++, sounds, combos: combos);
    }

    /// <summary>Frames at 60 fps on the music clock from <paramref name="from"/> to <paramref name="to"/>, pressing taps given by node number at their times.</summary>
    private void Run(BubbleNoteController ctrl, float from, float to, params (int Node, float At)[] taps)
    {
        var pending = taps.ToList();
        for (var t = from; t <= to && ctrl.danceState == DanceModelState.Dancing; t += 1 / 60f)
        {
            // The due taps are copied to a list because the loop removes them from pending.
            foreach (var tap in pending.Where(p => p.At <= t).ToList())
            {
                var w = ctrl.singleNoteUIList.Single(s => s.bubbleNote.NodeNumb == tap.Node);
                w.press_Note(true, tap.At);
                pending.Remove(tap);
            }

            ctrl.Update(t);
        }
    }

    /// <summary>
    /// Gives the expected judge time at 120 BPM with the first beat at 2000 ms: Judge(3, 2) is 2.08
    /// + 0.5 × 2.5 = 3.33 s.
    /// </summary>
    private static float Judge(int beat, int index = 0) => 2.08f + (0.5f * (beat - 1 + (index / 4f)));

    [Fact]
    public void Every_bubble_due_in_a_frame_appears_in_it_each_closing_at_its_own_judge_time()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3, 0, -200), BubbleCharts.Tap(3, 1, 200), BubbleCharts.Tap(9)));
        // At 2.205 s the second tap is just due and the first has been due since 2.08 s, so one
        // Update must show both. The ring times still differ, 3.08 s and 3.205 s, and do not
        // depend on when the frame came.
        ctrl.Update(Judge(3, 1) - 1f);
        Assert.Equal(2, ctrl.singleNoteUIList.Count);
        Assert.Equal([Judge(3), Judge(3, 1)], ctrl.singleNoteUIList.Select(w => w.perfectTime));
    }

    [Fact]
    public void A_note_judged_sooner_than_its_lead_closes_at_its_judge_time()
    {
        // With the first beat at the start of the song, beat 1 is judged at 0.08 s, under its lead of 1 s: it shows
        // at once, and its ring closes on the chart's time, not one lead after the music started.
        var ctrl = Start(BubbleCharts.Music(120, 0, 30000, 2, BubbleCharts.Tap(1), BubbleCharts.Tap(9)));
        ctrl.Update(0.01f);
        var w = ctrl.singleNoteUIList.Single();
        Assert.Equal((0.01f, 0.08f), (w.startTime, w.perfectTime));
        w.press_Note(true, 0.08f);
        Assert.Equal(eNoteJudgeLevel.Perfect, w.ClickRank);
    }

    [Fact]
    public void Display_numbers_run_from_one_to_nine_and_a_rest_or_a_show_time_starts_them_again()
    {
        // Ten taps on beats 2 to 11 run past nine, so the tenth shows 1 again.
        var notes = Enumerable.Range(2, 10).Select(b => BubbleCharts.Tap(b)).ToList();
        notes.AddRange([BubbleCharts.Rest(12), BubbleCharts.Tap(13), BubbleCharts.Tap(14), BubbleCharts.Show(15, 4), BubbleCharts.Tap(16)]);
        var ctrl = Start(BubbleCharts.Music([.. notes]));
        var shown = new List<string>();
        var seen = new HashSet<int>();
        for (var t = 0f; t < Judge(17); t += 1 / 60f)
        {
            ctrl.Update(t);
            // HashSet.Add returns true only the first time, so each bubble's label is read once,
            // in the frame that first shows it.
            foreach (var w in ctrl.singleNoteUIList.Where(w => seen.Add(w.bubbleNote.NodeNumb)))
            {
                shown.Add(w.lblNoteNumb!.Text);
            }
        }

        Assert.Equal(["1", "2", "3", "4", "5", "6", "7", "8", "9", "1", "1", "2", "1"], shown);
        // One show time gives two state events in the run.
        Assert.Equal(2, bus.Count(ChangeShowtimeStateEventArgs.EventId));
    }

    [Fact]
    public void The_number_switch_reaches_the_bubbles_shown_and_those_to_come()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3), BubbleCharts.Tap(6, 0, 200)));
        ctrl.Update(Judge(3) - 0.5f);
        // The switch works through the label's alpha, and the controller has to remember it for
        // the tap at beat 6, which is not shown yet.
        ctrl.ChangeAllNoteNoteNumb(false);
        Assert.Equal(0f, ctrl.singleNoteUIList[0].lblNoteNumb!.Alpha);
        ctrl.Update(Judge(6) - 0.5f);
        Assert.All(ctrl.singleNoteUIList, w => Assert.Equal(0f, w.lblNoteNumb!.Alpha));
        ctrl.ChangeAllNoteNoteNumb(true);
        Assert.All(ctrl.singleNoteUIList, w => Assert.Equal(1f, w.lblNoteNumb!.Alpha));
    }

    [Theory]
    [InlineData(1u, 100u, 0)]
    [InlineData(20u, 100u, 0)]
    [InlineData(21u, 110u, 1)]
    [InlineData(50u, 110u, 1)]
    [InlineData(51u, 120u, 2)]
    public void A_combo_step_applies_from_one_past_its_threshold(uint combo, uint ratio, int level)
    {
        // Thresholds are exclusive: a combo of 20 still pays 100 percent, and 21 is the first to
        // pay 110. The ratio and the level must change at the same combo.
        ComboRatio[] table = [new(0, 100), new(20, 110), new(50, 120)];
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3)), table);
        Assert.Equal(ratio, ctrl.getComboRatio(combo));
        Assert.Equal(level, DanceScoring.ComboLevelOf(table, combo));
    }

    [Theory]
    [InlineData(false, 100)]
    [InlineData(true, 15000)]
    public void A_perfect_tap_scores_its_base_and_a_crit_hit_the_crit_coefficient_on_top(bool crit, long expected)
    {
        // Coefficients and the combo ratio are percentages. The plain tap gives 100 × 100 / 100 =
        // 100, and the crit hit multiplies that by 15000 / 100, giving 15000.
        var table = new Corvale.Game.Resources.Item_t_dance_bubble { f_SingleBaseScore = 100, f_BubblePerfectCoefficient = 100, f_BubbleBurstCoefficient = 15000 };
        Assert.Equal(expected, BubbleNoteController.PartScore(table, 100, eNoteChannel.Single, eNoteJudgeLevel.Perfect, crit));
    }

    [Fact]
    public void A_miss_without_a_combo_breaks_nothing_and_the_first_part_after_a_second_is_reported_alone()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3), BubbleCharts.Tap(4, 0, 200), BubbleCharts.Tap(9)));

        // Nothing pressed: the first tap runs out as a Miss after 1 s of music, with no combo to break.
        Run(ctrl, 0, Judge(3) + 0.2f);
        Assert.Equal(0, bus.Count(DanceComboBreakEventArgs.EventId));
        Assert.Single(server.Rounds);
        Assert.Equal((1, 1), (server.Rounds[0].m_nRound, server.Rounds[0].m_vectRanks.Count));
        Assert.Equal(1, server.Rounds[0].m_vectRanks[0].m_nRank);
    }

    [Fact]
    public void The_last_round_of_a_whole_play_is_numbered_the_round_total_and_a_rest_last_in_the_chart_still_sends_it()
    {
        // The two taps are pressed and the long note is left alone, so its press and finish are
        // still reported as misses, which brings the ranks to 4. The run goes past the last beat
        // at 30 s so that the dance can end by itself.
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3), BubbleCharts.Tap(3, 2, 200), BubbleCharts.Long(4, 0, 4, -200), BubbleCharts.Rest(8)));
        Run(ctrl, 0, 31, (0, Judge(3)), (1, Judge(3, 2)));

        Assert.Equal(1, ends);
        Assert.Equal(4, module.TotalDanceRound);
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(4, server.AllRanks.Count());
    }

    [Fact]
    public void An_untouched_long_note_counts_a_missed_press_and_a_missed_finish()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Long(3, 0, 4), BubbleCharts.Tap(9)));
        Run(ctrl, 0, 31);
        var ranks = server.AllRanks.ToList();
        // The pairs are channel and rank: the long note, channel 3, is missed twice, and then the
        // tap, channel 1, once.
        Assert.Equal([(3, 1), (3, 1), (1, 1)], ranks.Select(r => ((int)r.m_nNodeType, (int)r.m_nRank)));
    }

    [Fact]
    public void A_chain_hit_perfect_great_perfect_pays_its_burst_when_its_last_note_is_scored()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3, 0, -200, 0, true), BubbleCharts.Tap(4, 0, 0, 0, true), BubbleCharts.Tap(5, 0, 200, 0, true), BubbleCharts.Tap(9)));
        // A press 40 ms late falls in the Great window, which starts at 30 ms. The run stops soon
        // after the third hit, so the burst has to come from the chain's last note and not from
        // the end of the dance.
        Run(ctrl, 0, Judge(5) + 0.1f, (0, Judge(3)), (1, Judge(4) + 0.04f), (2, Judge(5)));

        var burst = server.Rounds.Single(r => r.m_bEndBurst);
        Assert.All(burst.m_vectRanks, r => Assert.True(r.m_bBurst));
        var scores = BubbleScoreConfig.Row();
        // The burst pays 50 for each of three crit hits, 150 in all. The hits pay 120, then 120 ×
        // 80 / 100 = 96 for the Great, then 120, for a total of 486.
        var expected = (3 * 50 * 100 / 100) + 120 + (120 * 80 / 100) + 120;
        Assert.Equal(expected, server.Score);
        Assert.Equal(expected, ctrl.totalScore);
        Assert.Equal(50 * 3 * 100 / 100, BubbleNoteController.BurstScore(scores, 3));
    }

    [Fact]
    public void A_chain_broken_at_its_second_note_pays_for_the_one_crit_hit_and_its_bubbles_turn_plain()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3, 0, -200, 0, true), BubbleCharts.Tap(4, 0, 0, 0, true), BubbleCharts.Tap(5, 0, 200, 0, true), BubbleCharts.Tap(9)));
        // The second tap's windows end 150 ms after its judge time, so by 160 ms it has run out
        // and broken the chain. The third tap has been on screen since 3.08 s and must change its
        // look while shown.
        Run(ctrl, 0, Judge(4) + 0.16f, (0, Judge(3)));
        var third = ctrl.singleNoteUIList.Single(w => w.bubbleNote.NodeNumb == 2);
        Assert.False(third.critRound!.ActiveSelf);
        Assert.Equal(BubbleNoteUIPool.eBoomEffectType.Boom_Blue, third.BoomType);

        // The clock goes on from where the first run stopped, so the controller sees one unbroken
        // song.
        Run(ctrl, Judge(4) + 0.17f, Judge(5) + 0.1f, (2, Judge(5)));
        var ranks = server.AllRanks.Take(3).ToList();
        Assert.Equal([true, false, false], ranks.Select(r => r.m_bBurst));
        Assert.True(server.Rounds.Single(r => r.m_bEndBurst).m_bEndBurst);
        // The crit hit pays 120, the miss 0, the third tap 100 as a plain Perfect, and the burst
        // 50 for the single crit hit, 270 together.
        Assert.Equal(120 + 0 + 100 + 50, server.Score);
    }

    [Fact]
    public void Two_chains_parted_by_a_rest_are_announced_twice()
    {
        var music = BubbleCharts.Music(BubbleCharts.Tap(8, 0, -200, 0, true), BubbleCharts.Rest(9), BubbleCharts.Tap(10, 0, 200, 0, true), BubbleCharts.Tap(12));
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        Assert.Equal(2, chart.CriticalRounds.Count);
        // A chain is announced two seconds before its first note appears: 2.58 s for the note
        // shown at 4.58 s. Rests keep their place in TotalNote, so the second chain starts at
        // index 2.
        Assert.Equal([chart.TotalNote[0].DisplayTime - 2f, chart.TotalNote[2].DisplayTime - 2f], chart.ChallengeTimes);

        var ctrl = field.Controller(music, chart, module, server);
        Run(ctrl, 0, Judge(12));
        bus.Drain();
        Assert.Equal(2, bus.Count(ShowDanceFontEventArgs.EventId));
    }

    [Fact]
    public void A_critical_long_note_counts_two_crit_hits_toward_its_burst_in_play_and_in_the_maximum()
    {
        var music = BubbleCharts.Music(BubbleCharts.Long(3, 0, 4, 0, 0, true), BubbleCharts.Tap(6));
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        var ctrl = BubblePlayField.Play(music, chart, module, server, 0, 60, sounds);

        Assert.Equal(2, server.AllRanks.Count(r => r.m_bBurst));
        var burst = (int)BubbleNoteController.BurstScore(BubbleScoreConfig.Row(), 2);
        // Press and finish each pay 120 × 120 / 100 = 144, the burst pays 2 × 50 = 100 and the
        // plain tap 100, so the maximum is 488. Counting the long note as one crit hit in either
        // place would part the score from the maximum.
        Assert.Equal((2 * 120 * 120 / 100) + burst + 100, ctrl.totalNoteScore);
        Assert.Equal(ctrl.totalNoteScore, server.Score);
        // The finish sound is played before the hold loop is stopped, and the list keeps that
        // order.
        Assert.Equal(["loop bubble_long", "bubble_double", "stop loop", "bubble_single"], sounds.Played);
    }

    [Fact]
    public void Music_that_stops_with_bubbles_on_screen_scores_the_rest_and_sends_the_last_round()
    {
        var ctrl = Start(BubbleCharts.Music(BubbleCharts.Tap(3), BubbleCharts.Long(4, 0, 4, 200), BubbleCharts.Tap(8), BubbleCharts.Tap(20)));
        Run(ctrl, 0.1f, Judge(4), (0, Judge(3)));
        // The tap widgets are taken away so that the held long note is the bubble left on screen
        // when the music stops.
        ctrl.singleNoteUIList.Clear();
        var hold = ctrl.longNoteUIList.Single();
        hold.onPressNote(true, Judge(4));

        // A clock back at 0 after play has begun is taken as the music having stopped; a first
        // frame at 0, as in other tests, does not end the dance.
        ctrl.Update(0);

        Assert.Equal((1, DanceModelState.End), (ends, ctrl.danceState));
        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        // The first tap, the two parts of the long note and the two taps that never appeared make
        // 5 ranks, so unseen notes are scored too.
        Assert.Equal(5, server.AllRanks.Count());
        Assert.Equal(0, ctrl.LiveNotes);
        Assert.Contains("stop loop", sounds.Played);
        Assert.Equal(DanceResultType.Finish, module.MinResultType);
    }

    [Fact]
    public void Two_reports_in_one_frame_are_messages_of_their_own()
    {
        var music = BubbleCharts.Music(BubbleCharts.Tap(3, 0, -200, 0, true), BubbleCharts.Tap(3, 2, 200), BubbleCharts.Tap(4));
        var chart = BubbleChart.Prepare(music, DanceDifficultyLevel.Easy, VosScoreConfig.JudgeRow);
        // At two frames a second a step lasts 0.5 s, as long as the whole span from the first tap
        // at 3.08 s to the last at 3.58 s, so a chain's end and other reports can fall in the same
        // frame.
        BubblePlayField.Play(music, chart, module, server, 0, 2);

        Assert.Equal(module.TotalDanceRound, server.Rounds[^1].m_nRound);
        Assert.Equal(server.Rounds.Count, server.Rounds.Distinct().Count());
        Assert.Empty(server.ChangedReports());
        Assert.Equal(0, server.HandedTwice);
    }

    /// <summary>
    /// Writes every call into one list with a prefix for its kind, so that a test can check the
    /// order across hits, loops and stops.
    /// </summary>
    private sealed class Sounds : IDanceSounds
    {
        public List<string> Played { get; } = [];

        public void PlayHit(string name) => Played.Add(name);

        public void PlayHitLoop(string name) => Played.Add("loop " + name);

        public void StopHitLoop() => Played.Add("stop loop");

        public void PlayEffect(string name) => Played.Add("effect " + name);
    }
}
