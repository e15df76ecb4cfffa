/*
 * Checks how experience turns into a level, first by the bare calculation and then through the
 * item store, where experience is granted like an item. The second test follows one role through a
 * grant too small to raise it, one that does, and one that is rolled back.
 */
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer.Game;

public sealed class RoleLevelsTests
{
    /// <summary>
    /// The rows sit on both sides of the thresholds, which agree with 50 × L × (L - 1): 100 for
    /// level 2, 300 for level 3 and 4,500 for level 10. The largest long stops at the highest
    /// level.
    /// </summary>
    [Theory]
    [InlineData(0L, 1)]
    [InlineData(99L, 1)]
    [InlineData(100L, 2)]
    [InlineData(299L, 2)]
    [InlineData(300L, 3)]
    [InlineData(4500L, 10)]
    [InlineData(long.MaxValue, RoleLevels.MaxLevel)]
    public void The_level_is_the_highest_whose_experience_is_reached(long exp, int level) =>
        Assert.Equal(level, RoleLevels.LevelOf(exp));

    [Fact]
    public void Experience_granted_as_an_item_raises_the_level_in_its_transaction_and_a_reached_level_is_kept()
    {
        using var store = GameStore.InMemory();
        Assert.Equal(AccountResult.Ok, new AccountStore(store).Create("a", new byte[16]));
        var role = new RoleRecord { Account = "a", Name = "r", Level = 3, Exp = 250 };
        Assert.True(store.TryAddRole(role));
        var items = new ItemStore(store);

        // 250 + 40 stays below level 3's 300 and the stored level 3 stays, though the experience alone gives 2.
        var below = items.Change(role.RoleId, 0, tx => { tx.Grant(ItemStore.ExpItem, 40, 0, false, 1); return tx.Changes.Level; }, _ => true);
        Assert.Null(below);
        Assert.Equal(3, store.FindRole(role.RoleId)!.Level);

        // 290 + 310 = 600, exactly where level 4 begins, so the change reports the new level.
        // Above it reported null because the level did not move.
        var rose = items.Change(role.RoleId, 0, tx => { tx.Grant(ItemStore.ExpItem, 310, 0, false, 1); return tx.Changes.Level; }, _ => true);
        Assert.Equal((ushort)4, rose);
        Assert.Equal(((ushort)4, 600u), (store.FindRole(role.RoleId)!.Level, store.FindRole(role.RoleId)!.Exp));

        // A declined change takes the level back with the experience.
        items.Change(role.RoleId, 0, tx => { tx.Grant(ItemStore.ExpItem, 10000, 0, false, 1); return false; }, ok => ok);
        Assert.Equal(((ushort)4, 600u), (store.FindRole(role.RoleId)!.Level, store.FindRole(role.RoleId)!.Exp));
    }
}
