/*
 * Tests a role's outfit groups: five numbered groups, one of them current, each mapping a clothing
 * part to an entry of the bag. Two kinds of number meet here: a group stores the bag's entry ids,
 * 1 to 9 in this setup, while Worn gives item ids. Parts that a synced group leaves open are
 * filled with default clothes, unless a worn suit covers them. The constructor fills the item
 * tables, sets the default ids and syncs the bag before a test syncs any groups, since a group
 * leaves out entries the bag does not hold.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using static Corvale.Game.Tests.Client.BagTables;

namespace Corvale.Game.Tests.Client;

public sealed class ClientClothGroupsTests : IDisposable
{
    private readonly ClientScope _s = new();

    public ClientClothGroupsTests()
    {
        Use();
        Bag.ServerTime = () => 1000;
        // Skin and Face are on the list too, but the tests expect only the other four as default
        // clothes.
        Groups.DefaultClothIds = () => [DefaultHair, DefaultCoat, DefaultPants, DefaultShoes, Skin, Face];
        Bag.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync
        {
            m_listItems = [Owned(1, Hair), Owned(2, Coat), Owned(3, Pants), Owned(4, Shoes), Owned(5, SuitAll), Owned(6, SuitUpBody),
                Owned(7, SuitAllBody), Owned(8, Vehicle), Owned(9, Top)],
        });
    }

    public void Dispose()
    {
        Clear();
        _s.Dispose();
    }

    private ClientItem Bag => _s.Hub.CItem;

    private ClientClothGroups Groups => _s.Hub.CClothGroups;

    /// <summary>
    /// A part named twice makes ToDictionary throw, so each part may be given once.
    /// </summary>
    private static ClothGroupInfo Group(byte id, params (ItemCoustum_2rdType Part, long Id)[] clothes) =>
        new() { m_nGroupID = id, m_strGroupName = "G" + id, m_mapClothes = clothes.ToDictionary(c => (byte)c.Part, c => c.Id) };

    private void SyncGroups(byte current, params ClothGroupInfo[] groups) =>
        Groups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup { m_nCurGroupID = current, m_listClothGroup = [.. groups] });

    private List<uint> Worn() => Groups.GetCurrentEquipedClothByID();

    [Fact]
    public void Before_the_first_sync_nothing_is_worn_and_no_entry_is_in_a_group()
    {
        // The bag already holds entry 1 here, so owning an entry is not enough to be in a group.
        Assert.Empty(Groups.GetCurrentEquipedCloth());
        Assert.False(Groups.IsInClothGroups(1));
        Assert.Equal(0, Groups.MaxGroups);
    }

    [Fact]
    public void A_sync_naming_two_groups_gives_five_and_the_others_wear_the_default_clothes_without_the_face()
    {
        SyncGroups(2, Group(0, (ItemCoustum_2rdType.Hair, 1)), Group(2, (ItemCoustum_2rdType.Coat, 2)));

        Assert.Equal(5, Groups.ClothGroups.Count);
        Assert.Equal([DefaultHair, DefaultCoat, DefaultPants, DefaultShoes], Groups.DefaultCloths.Values.Select(c => c.ItemID).Order());
        foreach (byte id in new byte[] { 1, 3, 4 })
        {
            var group = Groups.ClothGroups[id];
            Assert.Equal([DefaultHair, DefaultCoat, DefaultPants, DefaultShoes], group.dicClothIDs.Keys.Select(p => Groups.GetGroupCloth(group, p)!.ItemID).Order());
        }

        Assert.Equal([DefaultHair, Coat, DefaultPants, DefaultShoes], Worn());
        // Entry 1 sits in group 0 while group 2 is current, so this call looks beyond the current
        // group. IsInCurrentClothGroup takes an item id instead, which is how a default can be
        // asked for.
        Assert.True(Groups.IsInClothGroups(1));
        Assert.False(Groups.IsInClothGroups(0));
        Assert.True(Groups.IsInCurrentClothGroup(DefaultHair));
    }

    /// <summary>
    /// Suit 7 covers all four default parts, 5 covers coat and pants, and 6 covers hair and coat.
    /// </summary>
    [Theory]
    [InlineData(7, new[] { SuitAllBody })]
    [InlineData(5, new[] { DefaultHair, DefaultShoes, SuitAll })]
    [InlineData(6, new[] { DefaultPants, DefaultShoes, SuitUpBody })]
    public void A_worn_suit_keeps_the_default_clothes_of_the_parts_it_covers_away(long suit, uint[] worn)
    {
        var part = (ItemCoustum_2rdType)Bag.GetItemBySingleID(suit)!.ConfigData!.f_Type2;
        SyncGroups(0, Group(0, (part, suit)));
        Assert.Equal(worn, Worn());
    }

    [Fact]
    public void A_save_of_the_current_group_sends_its_number_and_its_answer_refills_it()
    {
        SyncGroups(3);
        _s.Sent();
        // CurrentGroup is resolved before sending: the message carries 3, the number from the
        // sync. The wait count stays at 1 until the answer, whose clothes then fill the group.
        Groups.UpdateClothGroup(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Coat] = 2 }, ClientClothGroups.CurrentGroup);
        var sent = Assert.IsType<GameMsg_C2S_Item_UpdateClothGroup>(Assert.Single(_s.Sent()));
        Assert.Equal(3, sent.m_nGroupID);
        Assert.Equal(1, _s.WaitBalance);

        var answers = _s.Record<UpdateClothGroupResEventArgs, (bool, bool, byte)>(UpdateClothGroupResEventArgs.EventId, e => (e.IsSucceed, e.IsCurrent, e.ClothGroupID));
        Groups.OnNotifyClothGroupUpdate(new GameMsg_S2C_Item_UpdateClothGroupRes { m_nGroupID = 3, m_mapClothes = sent.m_mapClothes });
        Assert.Equal([(true, true, (byte)3)], answers);
        Assert.Equal(0, _s.WaitBalance);
        Assert.Equal([DefaultHair, Coat, DefaultPants, DefaultShoes], Worn());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_save_and_a_switch_in_either_order_the_switched_group_is_current(bool saveFirst)
    {
        SyncGroups(0);
        var outfit = new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Hair] = 1 };
        if (saveFirst)
        {
            Groups.UpdateClothGroup(outfit, ClientClothGroups.CurrentGroup);
            Groups.SelectClothGroup(2);
        }
        else
        {
            Groups.SelectClothGroup(2);
            Groups.UpdateClothGroup(outfit, 4);
        }

        // The answers come in this order in both cases, even where the switch was sent first. The
        // switch answer names no group, so the manager must remember 2 from SelectClothGroup, and
        // the save answer for 0 or 4 must not disturb it.
        Groups.OnNotifyClothGroupUpdate(new GameMsg_S2C_Item_UpdateClothGroupRes { m_nGroupID = saveFirst ? (byte)0 : (byte)4, m_mapClothes = outfit });
        Groups.SelectClothGroupRes(new GameMsg_S2C_Item_SelectClothGroupRes());
        Assert.Equal(2, Groups.CurGroupID);
        Assert.Equal(0, _s.WaitBalance);
    }

    [Fact]
    public void A_refused_switch_shows_the_code_and_keeps_the_current_group()
    {
        SyncGroups(1);
        var answers = _s.Record<SelectClothGroupResEventArgs, bool>(SelectClothGroupResEventArgs.EventId, e => e.IsSucceed);
        Groups.SelectClothGroup(3);
        Groups.SelectClothGroupRes(new GameMsg_S2C_Item_SelectClothGroupRes { m_nMsgCode = 12 });
        Assert.Equal(1, Groups.CurGroupID);
        Assert.Equal([false], answers);
        Assert.Equal("12", Assert.Single(_s.Boxes).Content);
    }

    [Fact]
    public void An_entry_the_bag_deletes_is_no_longer_worn_and_no_blank_record_takes_its_place()
    {
        SyncGroups(0, Group(0, (ItemCoustum_2rdType.Coat, 2), (ItemCoustum_2rdType.Top, 9)));
        Bag.PushMsgItemUpdateHandle(new GameMsg_S2C_Item_Update { m_setDelete = [2] });
        // The deleted record went back to the pool; the next record it hands out is another item.
        _ = ClientItemData.CreateItem(Back);

        // DefaultCoat does not come back for a coat deleted after the sync, unlike for an entry
        // that was not owned when the group arrived.
        Assert.Equal([DefaultHair, DefaultPants, DefaultShoes, Top], Worn());
        Assert.All(Groups.GetCurrentEquipedCloth(), c => Assert.NotEqual(0u, c.ItemID));
    }

    [Fact]
    public void The_changed_outfit_holds_only_owned_parts_with_the_one_part_set_or_taken_off()
    {
        SyncGroups(0, Group(0, (ItemCoustum_2rdType.Vehicle, 8), (ItemCoustum_2rdType.Top, 9)));
        // Entry 0 takes the part off and another id sets it, and default clothes are left out of
        // the result. The second call still finds the vehicle, so the first one left the group
        // itself unchanged.
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Top] = 9 }, Groups.GetChangedClothGroupData(0, ItemCoustum_2rdType.Vehicle));
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Top] = 9, [(byte)ItemCoustum_2rdType.Vehicle] = 8, [(byte)ItemCoustum_2rdType.Coat] = 2 },
            Groups.GetChangedClothGroupData(2, ItemCoustum_2rdType.Coat));
    }

    [Fact]
    public void A_group_naming_an_entry_the_role_does_not_own_leaves_it_out_and_keeps_the_rest()
    {
        SyncGroups(0, Group(0, (ItemCoustum_2rdType.Coat, 77), (ItemCoustum_2rdType.Top, 9)));
        // Entry 77 is not in the bag, so the coat part falls back to DefaultCoat.
        Assert.Equal([DefaultHair, DefaultCoat, DefaultPants, DefaultShoes, Top], Worn());
        Assert.False(Groups.IsInClothGroups(77));
    }

    [Fact]
    public void A_later_sync_keeps_the_groups_it_does_not_name()
    {
        SyncGroups(0, Group(1, (ItemCoustum_2rdType.Hair, 1)));
        // This sync names only group 2, so it must merge into the groups and not replace them:
        // group 1 still holds entry 1.
        SyncGroups(0, Group(2, (ItemCoustum_2rdType.Coat, 2)));
        Assert.True(Groups.ClothGroups[1].dicClothIDs.ContainsValue(1));
        Assert.True(Groups.ClothGroups[2].dicClothIDs.ContainsValue(2));
    }
}
