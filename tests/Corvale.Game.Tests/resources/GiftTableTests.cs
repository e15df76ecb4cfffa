/*
 * Checks the gift and drop tables: reading drop ids and reward items from text cells, choosing the
 * column by sex, deciding whether a raised-chance window is open, and filtering preview and
 * first-display lists. Rows are created directly with the cells a case needs. The loaded tables
 * and the server time zone are static state, so they are reset before and after each test. Times
 * go through At, which reads its arguments as wall-clock time in the zone set at that moment, so
 * the order of setting the zone and calling At matters.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class GiftTableTests : IDisposable
{
    public GiftTableTests()
    {
        // Zone 8 is the baseline that the schedule cases count on; Dispose puts it back because
        // one test changes it.
        TableFixtures.ClearTables();
        Utility.ConvertTime.ServerTimeZone = 8;
    }

    public void Dispose()
    {
        TableFixtures.ClearTables();
        Utility.ConvertTime.ServerTimeZone = 8;
    }

    // Server seconds of a server wall-clock time.
    private static double At(int y, int mo, int d, int h, int mi) =>
        Utility.ConvertTime.ConvertDateTimeInt(new DateTime(y, mo, d, h, mi, 0));

    /// <summary>
    /// Before the first bar just the first id counts, so "301,302,303" gives 301 alone and logs
    /// nothing. After a bar both ids of a pair are taken: "301|302,303" gives all three. A piece
    /// that does not read, such as "x" or the empty one in "301|", is skipped with an error while
    /// later pieces are still read. A wholly empty cell is no error.
    /// </summary>
    [Theory]
    [InlineData("301|302,303", new uint[] { 301, 302, 303 }, false)]
    [InlineData("301,302,303", new uint[] { 301 }, false)]
    [InlineData("301|", new uint[] { 301 }, true)]
    [InlineData("", new uint[0], false)]
    [InlineData("7|x|8", new uint[] { 7, 8 }, true)]
    public void Drop_ids_read_first_and_paired_ids_and_skip_what_does_not_read(string cell, uint[] expected, bool logged)
    {
        using var log = new LogRecorder();
        // Both columns get the same cell, so one expected list serves for the male and the female
        // property.
        var gift = new Item_t_gift { f_ItemId = 9, f_DropMaleId = cell, f_DropFemaleId = cell };

        Assert.Equal(expected, gift.DropMaleIds);
        Assert.Equal(expected, gift.DropFemaleId);
        Assert.Equal(logged, log.Entries.Any(e => e.Level == LogLevel.Error && e.Message.Contains("f_DropMaleId")));
    }

    /// <summary>
    /// Both falls on the male side: the female columns are used for Girl alone.
    /// </summary>
    [Theory]
    [InlineData(SexType.Boy, 301u)]
    [InlineData(SexType.Both, 301u)]
    [InlineData(SexType.Girl, 311u)]
    public void The_female_column_is_read_for_girls_and_the_male_one_otherwise(SexType sex, uint dropId)
    {
        var gift = new Item_t_gift
        {
            f_DropMaleId = "301",
            f_DropFemaleId = "311",
            f_RewardMaleItem = "1,5,0",
            f_RewardFemaleItem = "2,6,0",
        };
        Assert.Equal([dropId], gift.DropIds(sex));
        // The first number of a reward cell is the item id, so "1,5,0" gives 1 and "2,6,0" gives
        // 2.
        Assert.Equal(sex == SexType.Girl ? 2u : 1u, gift.RewardItemList(sex)[0].m_nItemID);
    }

    /// <summary>
    /// Type 1 reads the dates as weekdays, with 1 for Monday, 3 for Wednesday and 0 for Sunday, and
    /// type 2 reads them as a start and an end. A window includes its start and excludes its end:
    /// 20:00 and 21:59 are open, 22:00 is closed. One matching window of several is enough. A range
    /// with a single date and the types 0 and 3 give closed.
    /// </summary>
    [Theory]
    // Weekly on Monday and Wednesday, 20:00 to 22:00; 2026-12-14 is a Monday.
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 14, 20, 0, true)]
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 14, 21, 59, true)]
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 14, 22, 0, false)]
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 14, 19, 59, false)]
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 15, 21, 0, false)]
    [InlineData(1, "1|3", "20:00,22:00", 2026, 12, 16, 21, 0, true)]
    [InlineData(1, "1|3", "10:00,11:00|20:00,22:00", 2026, 12, 16, 10, 30, true)]
    [InlineData(1, "0", "00:00,23:59:59", 2026, 12, 20, 12, 0, true)]
    // A date range with its windows; the range end is excluded.
    [InlineData(2, "2026-12-01 00:00:00|2027-01-31 00:00:00", "10:00,11:00", 2026, 12, 18, 10, 15, true)]
    [InlineData(2, "2026-12-01 00:00:00|2027-01-31 00:00:00", "10:00,11:00", 2026, 12, 18, 11, 15, false)]
    [InlineData(2, "2026-12-01 00:00:00|2027-01-31 00:00:00", "10:00,11:00", 2027, 2, 1, 10, 15, false)]
    [InlineData(2, "2026-12-01 00:00:00", "10:00,11:00", 2026, 12, 18, 10, 15, false)]
    [InlineData(0, "1|3", "20:00,22:00", 2026, 12, 14, 21, 0, false)]
    [InlineData(3, "1|3", "20:00,22:00", 2026, 12, 14, 21, 0, false)]
    public void Raised_chance_windows_follow_the_schedule_in_server_time(
        ushort type, string dates, string windows, int y, int mo, int d, int h, int mi, bool open)
    {
        var gift = new Item_t_gift { f_CoverageType = type, f_CoverageDate = dates, f_OpenTimePeriod = windows };
        Assert.Equal(open, gift.IsInUpProbabilityTime(At(y, mo, d, h, mi)));
    }

    [Fact]
    public void Schedules_use_the_servers_time_zone()
    {
        var gift = new Item_t_gift { f_CoverageType = 1, f_CoverageDate = "1", f_OpenTimePeriod = "20:00,22:00" };
        // The instant has to be fixed while zone 8 is still set; computed after the change it
        // would be 21:00 in zone 0 and fall inside the window.
        var mondayNineInZone8 = At(2026, 12, 14, 21, 0);

        Utility.ConvertTime.ServerTimeZone = 0;
        // The same instant is 13:00 on Monday in zone 0: outside the window.
        Assert.False(gift.IsInUpProbabilityTime(mondayNineInZone8));
    }

    [Fact]
    public void A_bad_schedule_piece_is_logged_and_does_not_throw()
    {
        using var log = new LogRecorder();
        // Each cell holds one bad piece and one good piece. Monday and the second window still
        // read, so the gift is open at 20:30, and the two bad pieces account for the two errors.
        var gift = new Item_t_gift { f_CoverageType = 1, f_CoverageDate = "1|x", f_OpenTimePeriod = "20:00,2x:00|20:00,22:00" };
        Assert.True(gift.IsInUpProbabilityTime(At(2026, 12, 14, 20, 30)));
        Assert.Equal(2, log.Entries.Count(e => e.Level == LogLevel.Error));
    }

    [Fact]
    public void Preview_lists_keep_only_known_equipment_and_first_display_filters_by_sex()
    {
        // The preview list looks its ids up in this shared table, so it must be in place before
        // PreviewIDMList is read. Of the five pieces 10001 alone remains: 0, "x" and the unknown
        // 99999 are dropped, and so is 20001, whose f_Type1 is 1.
        Config_t_item.Instance = Config_t_item.FromRows(
            new Item_t_item { f_ItemID = 10001, f_Type1 = 0 },
            new Item_t_item { f_ItemID = 20001, f_Type1 = 1 });
        var gift = new Item_t_gift
        {
            f_PreviewIDM = "0|x|10001|20001|99999",
            f_FirstDisplayMaleID = "5|6",
            f_FirstDisplayFemaleID = "",
        };

        Assert.Equal([10001u], gift.PreviewIDMList);
        // The result follows the order and the repeats of the list passed in, not of the cell: 7
        // is removed and 6 appears twice. Sex 0 reads the male column, and sex 1 the female one,
        // which is empty here and so lets nothing through.
        Assert.Equal([6u, 5u, 6u], gift.GetSameFirstDisplayList(0, [6, 7, 5, 6]));
        Assert.Empty(gift.GetSameFirstDisplayList(1, [6, 7, 5, 6]));
    }

    [Fact]
    public void Drop_rows_get_their_items_when_the_lookup_is_built()
    {
        var drops = Config_t_drop.FromRows(new Item_t_drop { f_DropId = 301, f_ItemId = "10001,1,0|2,100,604800" });
        // GetConfig builds the lookup, and that step also fills m_DropData from the text, so the
        // row is fetched through it rather than from the array. Each group between bars becomes
        // one item of three numbers.
        var row = drops.GetConfig(301)!;
        Assert.Equal([(10001u, 1u, 0), (2u, 100u, 604800)], row.m_DropData.Select(i => (i.m_nItemID, i.m_nCount, i.m_nMatune)));
    }
}
