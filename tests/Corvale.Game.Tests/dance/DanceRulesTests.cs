/*
 * Checks the arithmetic and table rules behind dance scoring: when a beat falls, which judge
 * window an offset hits, and how combo, score and result class follow. Each case calls a rule
 * directly on literal values or on the shared VosScoreConfig tables, with no session or clock
 * running. Where a rule has a boundary, the rows sit on both sides of it, so a changed comparison
 * fails one row by name.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

public sealed class DanceRulesTests
{
    /// <summary>
    /// At 120 BPM a beat lasts 0.5 s. Beat 3 lies two beats after beat 1, which is 1 s, and index 2
    /// of 4 adds half a beat, 0.25 s. The 0.080 is the offset on top of the 1000 ms first beat.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 4, 1.080)]
    [InlineData(3, 2, 4, 1.080 + 1.25)]
    [InlineData(3, 2, 3, 1.080 + 1 + 1.0 / 3)]
    public void Grid_time_counts_from_the_first_beat_plus_the_offset(int beat, int index, int k, double expected)
    {
        var music = new MusicData { FirstBeatTime = 1000, BPM = 120 };
        Assert.Equal(expected, music.GridTime(beat, index, k), 9);
    }

    [Theory]
    [InlineData(-150f, eNoteJudgeLevel.Bad)]
    [InlineData(-100f, eNoteJudgeLevel.Cool)]
    [InlineData(-30f, eNoteJudgeLevel.Perfect)]
    [InlineData(29.9f, eNoteJudgeLevel.Perfect)]
    [InlineData(30f, eNoteJudgeLevel.Great)]
    [InlineData(149.9f, eNoteJudgeLevel.Bad)]
    [InlineData(150f, eNoteJudgeLevel.Miss)]
    [InlineData(-150.1f, eNoteJudgeLevel.Miss)]
    public void Windows_are_half_open_and_none_is_a_miss(float offsetMs, eNoteJudgeLevel expected)
    {
        var ranges = DanceCommonDefine.BuildRanges(VosScoreConfig.JudgeRow)!;
        // Judge compares an offset with the time bounds, so copying the beat bounds into them lets
        // the row's own numbers stand as milliseconds.
        foreach (var r in ranges)
        {
            r.StartTime = r.StartBeat;
            r.EndTime = r.EndBeat;
        }

        Assert.Equal(expected, DanceCommonDefine.Judge(ranges, offsetMs));
    }

    /// <summary>
    /// A combo must exceed a threshold to earn its step: 10 still pays 100, 11 pays 110. Ratio and
    /// level move separately, as 11 raises the ratio but the level waits for 31.
    /// </summary>
    [Theory]
    [InlineData(1u, 100u, 0)]
    [InlineData(10u, 100u, 0)]
    [InlineData(11u, 110u, 0)]
    [InlineData(30u, 110u, 0)]
    [InlineData(31u, 120u, 1)]
    [InlineData(51u, 130u, 2)]
    [InlineData(500u, 130u, 2)]
    public void Combo_ratio_and_level_follow_the_strict_thresholds(uint combo, uint ratio, int level)
    {
        var table = VosScoreConfig.Combos();
        Assert.Equal(ratio, DanceScoring.ComboRatioOf(table, combo));
        Assert.Equal(level, DanceScoring.ComboLevelOf(table, combo));
    }

    [Fact]
    public void An_empty_combo_table_gives_ratio_100_and_level_0()
    {
        Assert.Equal(100u, DanceScoring.ComboRatioOf([], 77));
        Assert.Equal(0, DanceScoring.ComboLevelOf([], 77));
    }

    /// <summary>
    /// 80 * 110 * 150 is 1,320,000, and dividing by 10,000 gives 132.
    /// </summary>
    [Theory]
    [InlineData(100u, 100u, 100u, 100L)]
    [InlineData(0u, 130u, 100u, 0L)]
    [InlineData(80u, 110u, 150u, 132L)]
    public void Note_score_is_floored_in_64_bits(uint coefficient, uint ratio, uint baseScore, long expected) =>
        Assert.Equal(expected, DanceScoring.NoteScore(coefficient, ratio, baseScore));

    [Fact]
    public void Critical_score_and_chain_bonus_do_not_wrap()
    {
        // The four factors multiply to 15,000,000,000, past the 32-bit limit of 4,294,967,295, so
        // a narrower product would give a wrong score.
        Assert.Equal(15_000L, DanceScoring.CriticalNoteScore(100, 100, 100, 15_000));
        Assert.Equal(42_949_672_950L, DanceScoring.ChainBonus(uint.MaxValue, 10, 100));
    }

    /// <summary>
    /// The last row puts the Miss first: later good notes must not lift the class again.
    /// </summary>
    [Theory]
    [InlineData(new[] { eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Great }, DanceResultType.AP)]
    [InlineData(new[] { eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Bad }, DanceResultType.AC)]
    [InlineData(new[] { eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Cool, eNoteJudgeLevel.Miss }, DanceResultType.Finish)]
    [InlineData(new[] { eNoteJudgeLevel.Miss, eNoteJudgeLevel.Perfect, eNoteJudgeLevel.Cool }, DanceResultType.Finish)]
    public void The_result_class_only_falls(eNoteJudgeLevel[] levels, DanceResultType expected)
    {
        var result = DanceResultType.AP;
        foreach (var level in levels)
        {
            result = DanceScoring.Lower(result, level);
        }

        Assert.Equal(expected, result);
    }

    /// <summary>
    /// The failing rows break one condition each: a drop to 0, seven entries, and two equal
    /// neighbours, since ascending means strictly so.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1f, 2f, 0f, 4f, 5f, 6f, 7f, 8f }, false)]
    [InlineData(new[] { 1f, 2f, 3f, 4f, 5f, 6f, 7f }, false)]
    [InlineData(new[] { 1f, 2f, 3f, 3f, 5f, 6f, 7f, 8f }, false)]
    [InlineData(new[] { -150f, -100f, -60f, -30f, 30f, 60f, 100f, 150f }, true)]
    public void A_judge_row_must_be_eight_ascending_numbers(float[] row, bool valid)
    {
        Assert.Equal(valid, DanceCommonDefine.IsValidJudgeRow(row));
        Assert.Equal(valid, ChartValidator.ValidateJudgeRow("s", row).Count == 0);
    }

    [Fact]
    public void Clone_copies_deeply_and_sorts_the_clip_list()
    {
        var music = new MusicData
        {
            Name = "a",
            DanceAnimList = [new() { DanceBeat = 9, DanceAnim = "b" }, new() { DanceBeat = 1, DanceAnim = "a" }],
            TotalScoreVos = [1, 2],
        };
        var copy = music.Clone();
        // Writing through the copy shows whether the array is shared; the source's clip order is
        // checked too, because sorting must touch only the copy.
        copy.TotalScoreVos[0] = 99;
        Assert.Equal(["a", "b"], copy.DanceAnimList.Select(a => a.DanceAnim));
        Assert.Equal(1, music.TotalScoreVos[0]);
        Assert.Equal(9, music.DanceAnimList[0].DanceBeat);
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(3, 3f)]
    [InlineData(0, 1.5f)]
    [InlineData(4, 1.5f)]
    public void Bubble_lead_beat_falls_back_to_one_and_a_half(int index, float expected)
    {
        var music = new MusicData { NoteLeadBeat1 = 1, NoteLeadBeat2 = 2, NoteLeadBeat3 = 3 };
        Assert.Equal(expected, music.GetBubbleNoteLeadBeat(index));
    }
}
