/*
 * Checks which compensation activity is open for a role, given the current time and the time the
 * role was created. Row builds a table row whose default dates enclose the fixed Now, so each test
 * changes only the column it is about. The tests cover the choice among several rows, the
 * inclusive limits, unreadable dates and the reward for each sex.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class CompensationTableTests
{
    /// <summary>
    /// A fixed time keeps the results independent of the day the tests run.
    /// </summary>
    private static readonly DateTime Now = new(2026, 12, 18, 12, 0, 0);

    private static Item_t_activity_compensate Row(uint id, string minCreation, string start = "2026-12-01 00:00:00",
        string end = "2027-01-31 23:59:59") => new()
        {
            f_ID = id,
            f_MinCreationTime = minCreation,
            f_StartingTime = start,
            f_EndTime = end,
            f_RewardMale = "1,10,0",
            f_RewardFemale = "2,20,0",
        };

    /// <summary>
    /// Gives midnight of the day in the numeric form that GetOpenActivity takes for the creation
    /// time.
    /// </summary>
    private static double Created(int y, int mo, int d) =>
        Utility.ConvertTime.ConvertDateTimeInt(new DateTime(y, mo, d));

    [Fact]
    public void The_last_qualifying_row_is_the_open_activity()
    {
        // Rows 1 and 2 both qualify and the later one wins. Row 3 comes last but starts after Now,
        // so it is passed over.
        var table = Config_t_activity_compensate.FromRows(
            Row(1, "2026-12-15 00:00:00"),
            Row(2, "2026-12-15 00:00:00"),
            Row(3, "2026-12-15 00:00:00", start: "2027-01-01 00:00:00"));
        Assert.Equal(2u, table.GetOpenActivity(Now, Created(2026, 12, 10))!.f_ID);
    }

    /// <summary>
    /// The limit is midnight on the 15th. A role created at exactly that moment still qualifies;
    /// one created a day later does not.
    /// </summary>
    [Theory]
    [InlineData(2026, 12, 10, true)]
    [InlineData(2026, 12, 15, true)]
    [InlineData(2026, 12, 16, false)]
    public void A_role_created_after_the_limit_gets_nothing(int y, int mo, int d, bool eligible)
    {
        var table = Config_t_activity_compensate.FromRows(Row(1, "2026-12-15 00:00:00"));
        Assert.Equal(eligible, table.GetOpenActivity(Now, Created(y, mo, d)) is not null);
    }

    /// <summary>
    /// The first two cases put Now exactly on the start and on the end; the last two miss by one
    /// second.
    /// </summary>
    [Theory]
    [InlineData("2026-12-18 12:00:00", "2027-01-31 00:00:00", true)]
    [InlineData("2026-12-01 00:00:00", "2026-12-18 12:00:00", true)]
    [InlineData("2026-12-18 12:00:01", "2027-01-31 00:00:00", false)]
    [InlineData("2026-12-01 00:00:00", "2026-12-18 11:59:59", false)]
    public void Open_includes_both_ends(string start, string end, bool open) =>
        Assert.Equal(open, Row(1, "2027-01-01", start, end).isOpen(Now));

    [Fact]
    public void A_row_with_unreadable_dates_is_never_open_and_does_not_break_the_others()
    {
        using var log = new LogRecorder();
        // The broken rows stand after the good one, so either would win if it counted as open.
        // Getting row 1 shows that both were skipped.
        var table = Config_t_activity_compensate.FromRows(
            Row(1, "2026-12-15 00:00:00"),
            Row(2, "2026-12-15 00:00:00", start: "soon"),
            Row(3, "not a date"));
        Assert.Equal(1u, table.GetOpenActivity(Now, Created(2026, 12, 10))!.f_ID);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("f_StartingTime"));
    }

    [Fact]
    public void The_reward_of_the_roles_sex_is_given()
    {
        var row = Row(1, "2026-12-15");
        // The first number of the reward text is the item id, so "2,20,0" gives item 2.
        Assert.Equal(2u, row.GetReward(SexType.Girl)[0].m_nItemID);
        Assert.Equal(1u, row.GetReward(SexType.Boy)[0].m_nItemID);
    }
}
