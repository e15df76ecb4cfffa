/*
 * Checks how the system config table turns its text values into judge ranges, judge windows and
 * the anti-kick level. The tests build small tables in memory with Rows, so no loader, texts or
 * engine loop are needed. A range property parses the row of its mode, BuildJudgeWindows makes
 * windows from the boundaries, and Judge finds the window an offset falls in.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class SystemConfigTableTests
{
    private static Config_t_system_config Rows(params (uint Id, string Value)[] rows) =>
        Config_t_system_config.FromRows(rows.Select(r => new Item_t_system_config { f_id = r.Id, f_value = r.Value }).ToArray());

    /// <summary>
    /// Neighbouring boundaries form the windows Bad, Cool, Great, Perfect, Great, Cool, Bad. The
    /// start belongs to a window and the end does not: -30 is Perfect, but 30 is already Great, and
    /// 150 lies past the last window and is a Miss.
    /// </summary>
    [Theory]
    [InlineData(-150f, JudgeLevel.Bad)]
    [InlineData(-100.5f, JudgeLevel.Bad)]
    [InlineData(-100f, JudgeLevel.Cool)]
    [InlineData(-60f, JudgeLevel.Great)]
    [InlineData(-30f, JudgeLevel.Perfect)]
    [InlineData(0f, JudgeLevel.Perfect)]
    [InlineData(29.9f, JudgeLevel.Perfect)]
    [InlineData(30f, JudgeLevel.Great)]
    [InlineData(60f, JudgeLevel.Cool)]
    [InlineData(100f, JudgeLevel.Bad)]
    [InlineData(150f, JudgeLevel.Miss)]
    [InlineData(-151f, JudgeLevel.Miss)]
    public void Seven_windows_from_eight_boundaries_start_included_end_excluded(float offset, JudgeLevel expected)
    {
        var table = Rows((1, "-150|-100|-60|-30|30|60|100|150"));
        var windows = Config_t_system_config.BuildJudgeWindows(table.BubbleJudgeRange);

        Assert.Equal(7, windows.Length);
        Assert.Equal(expected, Config_t_system_config.Judge(windows, offset));
    }

    [Fact]
    public void Each_mode_reads_its_own_row()
    {
        // Each row starts with a different number, so a mode reading another mode's row would be
        // noticed.
        var table = Rows((1, "1|2|3|4|5|6|7|8"), (2, "2|3|4|5|6|7|8|9"), (3, "-1|-0.75|-0.5|-0.25|0.25|0.5|0.75|1"), (4, "4|5|6|7|8|9|10|11"));
        Assert.Equal(1f, table.BubbleJudgeRange[0]);
        Assert.Equal(2f, table.VOSJudgeRange[0]);
        Assert.Equal(-0.25f, table.QuJudgeRange[3]);
        Assert.Equal(4f, table.TrackJudgeRange[0]);
    }

    [Theory]
    [InlineData(1, "泡泡模式判定值配置错误:1|2|x|4")]
    [InlineData(3, "Quellan模式判定值配置错误:1|2|x|4")]
    [InlineData(4, "轨迹模式判定值配置错误:1|2|x|4")]
    [InlineData(2, "1|2|x|4")]
    public void A_bad_boundary_is_logged_and_the_partial_array_stays(uint row, string logged)
    {
        using var log = new LogRecorder();
        var table = Rows((row, "1|2|x|4"));
        var range = row switch
        {
            1 => table.BubbleJudgeRange,
            2 => table.VOSJudgeRange,
            3 => table.QuJudgeRange,
            _ => table.TrackJudgeRange,
        };

        // Parsing stops at "x": the array already has four places, and the 4 after the bad part is
        // not read, so the last two stay 0. Such a range gives no windows.
        Assert.Equal([1f, 2f, 0f, 0f], range);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains(logged));
        Assert.Empty(Config_t_system_config.BuildJudgeWindows(range));
    }

    [Fact]
    public void The_anti_kick_level_is_read_again_while_it_is_zero()
    {
        var table = Rows((162, "0"));
        Assert.Equal(0u, table.VipLevelAntiKick);
        // Changes the row itself. A level of zero is not kept, so the next read parses the cell
        // again and finds 4.
        table.GetConfig(162)!.f_value = "4";
        Assert.Equal(4u, table.VipLevelAntiKick);
    }
}
