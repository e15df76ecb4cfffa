/*
 * Checks how the dance configuration tables turn text cells split by bars into numbers: song
 * stars, songs by language, combo ratios and arrow key base scores. Each test builds a small table
 * in memory with FromRows, so no table file is read, and then compares what the lookup methods or
 * derived properties return. Expected log entries are captured by a LogRecorder opened before the
 * property under test is read. The combo tests project their results to plain tuples, mostly
 * through Pair, so that whole lists can be compared.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class DanceTableTests
{
    /// <summary>
    /// The difficulty picks the column and the mode picks a piece of it, counted from one: in
    /// "3|4|5|2" mode 3 gives 5 and mode 4 gives 2. A mode of 0, a mode past the last piece and
    /// difficulty 4 all give 0. An empty piece keeps its place, so "3||5|2" still gives 5 for mode
    /// 3.
    /// </summary>
    [Theory]
    [InlineData("3|4|5|2", 3, 2, 5)]
    [InlineData("3|4|5|2", 4, 2, 2)]
    [InlineData("3|4", 3, 2, 0)]
    [InlineData("3|4|5|2", 3, 4, 0)]
    [InlineData("3|4|5|2", 0, 2, 0)]
    [InlineData("3||5|2", 3, 2, 5)]
    public void Song_stars_per_mode_and_difficulty(string normal, int mode, int diff, int expected)
    {
        // The neighbouring columns hold 1s and 9s, so a read from the wrong column cannot pass for
        // the expected value.
        var song = new Item_t_music { f_MusicId = 7, f_Star1 = "1|1|1|1", f_Star2 = normal, f_Star3 = "9|9|9|9" };
        var table = Config_t_music.FromRows(song);
        Assert.Equal(expected, table.GetMusicStar(song, mode, diff));
        // Looking the song up by id must agree with passing the row itself.
        Assert.Equal(expected, table.GetMusicStar(7, mode, diff));
    }

    [Fact]
    public void Easy_and_hard_stars_come_from_their_own_columns_and_unknown_songs_have_none()
    {
        var song = new Item_t_music { f_MusicId = 7, f_Star1 = "1|2|3|4", f_Star2 = "", f_Star3 = "9|8|7|6" };
        var table = Config_t_music.FromRows(song);
        // Mode 2 of f_Star1 is its second piece, 2; on the next line mode 4 of f_Star3 is its
        // fourth piece, 6.
        Assert.Equal(2, table.GetMusicStar(7, 2, 1));
        Assert.Equal(6, table.GetMusicStar(7, 4, 3));
        Assert.Equal(0, table.GetMusicStar(8, 1, 1));
    }

    [Fact]
    public void Songs_by_language_keep_table_order_and_all_includes_hidden_ones()
    {
        var table = Config_t_music.FromRows(
            new Item_t_music { f_MusicId = 1, f_Languages = 2 },
            new Item_t_music { f_MusicId = 2, f_Languages = 4, f_Hide = true },
            new Item_t_music { f_MusicId = 3, f_Languages = 2 });
        Assert.Equal([1u, 3u], table.GetMusicByType(MusicLanguage.Tamil).Select(r => r.f_MusicId));
        Assert.Equal([1u, 2u, 3u], table.GetMusicByType(MusicLanguage.All).Select(r => r.f_MusicId));
        Assert.Empty(table.GetMusicByType(MusicLanguage.Telugu));
    }

    [Fact]
    public void Arrow_key_combo_ratios_count_streaks_from_one_and_drop_empty_pieces()
    {
        // The empty piece is dropped before the streaks are numbered, so 120 belongs to streak 3
        // and not 4.
        var table = Config_t_dance_qu.FromRows(new Item_t_dance_qu { f_QUContinuationPerfect = "100|110||120" });
        Assert.Equal([(1u, 100u), (2u, 110u), (3u, 120u)], table.ComboRank.Select(r => (r.combo, r.ratio)));
    }

    [Fact]
    public void Combo_ranks_of_the_other_modes_pair_thresholds_with_ratios()
    {
        Assert.Equal([(10u, 110u), (30u, 120u)], Config_t_dance_bubble.FromRows(
            new Item_t_dance_bubble { f_BubbleComboNum = "10|30", f_BubbleComboCoefficient = "110|120" }).ComboRank.Select(Pair));
        // One threshold with two ratios gives one pair: the surplus 999 is ignored. In the
        // trajectory row below, the empty piece after the last bar adds no pair either.
        Assert.Equal([(5u, 105u)], Config_t_dance_vos.FromRows(
            new Item_t_dance_vos { f_VOSComboNum = "5", f_VOSComboCoefficient = "105|999" }).ComboRank.Select(Pair));
        Assert.Equal([(20u, 130u), (40u, 140u)], Config_t_dance_tra.FromRows(
            new Item_t_dance_tra { f_TrajectoryComboNum = "20|40|", f_TrajectoryComboCoefficient = "130|140" }).ComboRank.Select(Pair));
    }

    [Fact]
    public void A_missing_combo_ratio_is_logged_and_gives_no_bonus()
    {
        using var log = new LogRecorder();
        var table = Config_t_dance_bubble.FromRows(
            new Item_t_dance_bubble { f_BubbleComboNum = "10|30", f_BubbleComboCoefficient = "110" });
        // Threshold 30 has no ratio of its own and falls back to 100, which leaves a score
        // unchanged.
        Assert.Equal([(10u, 110u), (30u, 100u)], table.ComboRank.Select(Pair));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("t_dance_bubble"));
    }

    [Fact]
    public void An_empty_combo_cell_is_read_again_on_the_next_use()
    {
        var table = Config_t_dance_qu.FromRows(new Item_t_dance_qu { f_QUContinuationPerfect = "" });
        Assert.Empty(table.ComboRank);
        // The row is changed in place after a first read that found nothing. The new value shows
        // up because an empty result is not kept as the cached one.
        table.Array[0].f_QUContinuationPerfect = "100";
        Assert.Single(table.ComboRank);
    }

    [Fact]
    public void Arrow_key_base_scores_stop_at_a_bad_piece_and_stay_cached()
    {
        using var log = new LogRecorder();
        var table = Config_t_dance_qu.FromRows(new Item_t_dance_qu { f_QUBaseScore = "300|600|x|1200" });
        // The list keeps one slot per piece, but reading ends at "x": the 1200 behind it stays 0
        // although it is a valid number.
        Assert.Equal([300u, 600u, 0u, 0u], table.QuLevelScoreBasic);
        Assert.Same(table.QuLevelScoreBasic, table.QuLevelScoreBasic);
        // The property has been read three times by now, so a single entry also shows that the
        // cell was parsed once.
        Assert.Single(log.Entries, e => e.Message.StartsWith("Quellan模式基础分配置错误:300|600|x|1200, exception:", StringComparison.Ordinal));
    }

    private static (uint, uint) Pair(ComboRatio r) => (r.combo, r.ratio);
}
