/*
 * Pins how Utility.ConvertExcel reads table cells into int arrays and item grants, and how
 * Utility.ConvertTime maps server seconds to the server's wall clock. Both cell parsers replace
 * bad numbers with 0 instead of throwing, but only the int parser logs an error.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Tests.Kernel;

public sealed class ConvertTests : IDisposable
{
    /// <summary>
    /// The time zone is static and one test changes it, so it is put back to 8 after each test.
    /// </summary>
    public void Dispose() => Utility.ConvertTime.ServerTimeZone = 8;

    /// <summary>
    /// Empty pieces vanish, while an unreadable one keeps its place as 0: "1|x|3" gives 1, 0, 3.
    /// 2147483648 is one above the int range and counts as unreadable.
    /// </summary>
    [Theory]
    [InlineData("1|2|3", new[] { 1, 2, 3 }, false)]
    [InlineData("1||3|", new[] { 1, 3 }, false)]
    [InlineData("1|x|3", new[] { 1, 0, 3 }, true)]
    [InlineData("-5|2147483648", new[] { -5, 0 }, true)]
    [InlineData("", new int[0], false)]
    [InlineData(null, new int[0], false)]
    public void Int_arrays_are_lenient_and_log_the_whole_cell_for_a_bad_piece(string? cell, int[] expected, bool logged)
    {
        using var log = new LogRecorder();
        Assert.Equal(expected, Utility.ConvertExcel.ParseIntArray(cell));
        Assert.Equal(logged, log.Contains($"Parse to int failed, config: {cell}", LogLevel.Error));
    }

    /// <summary>
    /// The fields are id, count and m_nMatune. Empty fields are dropped before positions are
    /// assigned, so in "7,,3" the 3 becomes the count. Numbers outside the field's type turn into
    /// 0, and a fourth field is ignored.
    /// </summary>
    public static TheoryData<string?, (uint, uint, int)[]> RewardCells => new()
    {
        { "10001,2,604800|3,50,0", [(10001, 2, 604800), (3, 50, 0)] },
        { "10001", [(10001, 0, 0)] },
        { "x,5,y", [(0, 5, 0)] },
        { "|7,1,|", [(7, 1, 0)] },
        { "7,,3", [(7, 3, 0)] },
        { "7,-1,-86400", [(7, 0, -86400)] },
        { "7,4294967296,2147483648", [(7, 0, 0)] },
        { " 7 ,2,1,99", [(7, 2, 1)] },
        { "||", [] },
        { "", [] },
        { null, [] },
    };

    [Theory]
    [MemberData(nameof(RewardCells))]
    public void Reward_cells_are_lenient_and_never_log(string? cell, (uint, uint, int)[] expected)
    {
        using var log = new LogRecorder();
        Assert.Equal(expected, Utility.ConvertExcel.ParseRewards(cell).Select(Fields));
        Assert.Empty(log.Entries);

        // The first entry, or an empty grant when there is none.
        Assert.Equal(expected.FirstOrDefault(), Fields(Utility.ConvertExcel.ParseReward(cell)));
    }

    [Fact]
    public void Every_parse_gives_new_grants_so_a_caller_cannot_change_another_callers_rewards()
    {
        // Changing a returned grant and parsing the same text again would expose a shared or
        // cached instance.
        var first = Utility.ConvertExcel.ParseRewards("5,1,0");
        first[0].m_nCount = 99;
        Assert.Equal(1u, Utility.ConvertExcel.ParseRewards("5,1,0")[0].m_nCount);

        Utility.ConvertExcel.ParseReward("").m_nItemID = 3;
        Assert.Equal(0u, Utility.ConvertExcel.ParseReward("").m_nItemID);
    }

    private static (uint, uint, int) Fields(ItemInfo i) => (i.m_nItemID, i.m_nCount, i.m_nMatune);

    [Fact]
    public void Server_seconds_become_the_servers_wall_clock_and_back()
    {
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0), Utility.ConvertTime.ConvertIntDateTime(0));
        // This second count is 12:00 UTC, so it reads 20:00 in zone 8 and 07:00 in zone -5.
        Assert.Equal(new DateTime(2026, 12, 18, 20, 0, 0), Utility.ConvertTime.ConvertIntDateTime(1_797_595_200));
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 1, 500), Utility.ConvertTime.ConvertIntDateTime(1.5));

        Utility.ConvertTime.ServerTimeZone = -5;
        Assert.Equal(new DateTime(2026, 12, 18, 7, 0, 0), Utility.ConvertTime.ConvertIntDateTime(1_797_595_200));
        Assert.Equal(1_797_595_200, Utility.ConvertTime.ConvertDateTimeInt(new DateTime(2026, 12, 18, 7, 0, 0)));
    }
}
