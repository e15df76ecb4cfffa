/*
 * Checks the Track scoring rules on their own, without a controller or a clock. TrackScoring holds
 * the coefficients and the combo table, while the running values live in a State that the caller
 * owns and passes by reference. Notes of one chain must therefore go through the same State, in
 * order, before EndChain is asked for its pay.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.TestSupport;
using static Corvale.Game.Tests.Dance.TrackCharts;

namespace Corvale.Game.Tests.Dance;

public sealed class TrackScoringTests
{
    [Fact]
    public void A_challenge_unit_is_worked_out_in_64_bits_where_32_would_wrap()
    {
        // Coefficient 100 × ratio 150 × base 100 × challenge 15,000 = 2.25e10, past what 32 bits hold.
        var rules = new TrackScoring(new Item_t_dance_tra { f_TrajectoryPerfectCoefficient = 100, f_SingleBaseScoreGJ = 100, f_TrajectoryBurstCoefficient = 15_000 },
            [new ComboRatio(0, 150)]);
        var state = default(TrackScoring.State);

        var (score, burst) = rules.ScoreNote(ref state, eTrackChannelType.Single, eNoteJudgeLevel.Perfect, 1, true, false);

        // The product 2.25e10 divided by 1,000,000, three factors being percentages.
        Assert.Equal(22_500, score);
        Assert.True(burst);
    }

    /// <summary>
    /// The comparison is strict: a combo of 10 still has ratio 100, and 11 is the first to get 110.
    /// </summary>
    [Theory]
    [InlineData(10u, 100u)] // a combo equal to a threshold takes the entry before it
    [InlineData(11u, 110u)]
    [InlineData(31u, 120u)]
    [InlineData(1000u, 150u)]
    public void A_combo_takes_the_ratio_of_the_last_threshold_below_it(uint combo, uint ratio) =>
        Assert.Equal(ratio, TrackScoreConfig.Scoring().RatioOf(combo));

    [Fact]
    public void An_empty_combo_table_gives_ratio_100_and_level_0()
    {
        // Ratio 100 is a factor of one, so scores stay unscaled when there is no table to search.
        var rules = new TrackScoring(TrackScoreConfig.Row(), []);
        Assert.Equal((100u, 0), (rules.RatioOf(500), rules.LevelOf(500)));
    }

    [Fact]
    public void A_miss_inside_a_chain_scores_nothing_the_rest_scores_normally_and_the_chain_still_pays_for_what_came_before()
    {
        var rules = TrackScoreConfig.Scoring();
        // One state goes through all three calls, so the miss can affect the note after it.
        var state = default(TrackScoring.State);
        var first = rules.ScoreNote(ref state, eTrackChannelType.Single, eNoteJudgeLevel.Perfect, 1, true, false);
        var missed = rules.ScoreNote(ref state, eTrackChannelType.Single, eNoteJudgeLevel.Miss, 0, true, false);
        var after = rules.ScoreNote(ref state, eTrackChannelType.Single, eNoteJudgeLevel.Perfect, 1, true, false);

        Assert.Equal((120, true), first);
        Assert.Equal((0, false), missed);
        Assert.Equal((100, false), after);
        // Just the first Perfect counted as a challenge hit; the one after the miss scored 100
        // instead of 120 and left the count alone.
        Assert.Equal(1u, state.CritCount);
        Assert.Equal(50, rules.EndChain(ref state));
    }

    [Theory]
    [InlineData(eNoteJudgeLevel.Perfect, true, 8, 6)]
    [InlineData(eNoteJudgeLevel.Great, false, 3, 4)]
    [InlineData(eNoteJudgeLevel.Miss, false, 3, 0)]
    public void A_held_note_counts_its_half_beats_and_heads_when_its_second_head_is_hit_else_the_steps_it_reached(eNoteJudgeLevel head, bool secondHit, int steps, int units)
    {
        var note = Note(3, 0, eTrackChannelType.LongSingle, eTrackDirection.Left, 8);
        (note.judgeLevel, note.isHitSecond, note.LongNoteCenterCombo) = (head, secondHit, steps);

        // A hit second head gives 8 / 2 + 2 = 6 from the length, whatever the steps say. Otherwise
        // it is the steps plus the first head, 3 + 1 = 4, and a missed head gives 0 despite its 3
        // steps.
        Assert.Equal(units, TrackScoring.UnitsOf(note));
    }
}
