/*
 * Checks which cloth group update leaves the client when a vehicle card is toggled or used, and
 * whether the use is to be asked for with another player. The constructor fills the bag through
 * the item sync handler. Each test then calls Wear, reads Sent once to discard what came before,
 * acts, and reads Sent again, so that order has to be kept.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Tests.Client;
using Corvale.Game.World;
using static Corvale.Game.Tests.Client.BagTables;

namespace Corvale.Game.Tests.World;

/// <summary>
/// A vehicle card: the vehicle goes into the current outfit group or comes out of it, and only a worn one is offered
/// to another player.
/// </summary>
public sealed class SceneVehicleTests : IDisposable
{
    private readonly ClientScope _s = new();

    public SceneVehicleTests()
    {
        Use();
        // With the clock at 1000 the entry that runs until 5000 is still valid, so it loses to the
        // permanent one only by lasting less long.
        _s.Hub.CItem.ServerTime = () => 1000;
        // Two entries of the vehicle: one until 5000, one for ever; the permanent one is the one worn.
        _s.Hub.CItem.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync { m_bEnd = true, m_listItems = [Owned(1, Hair), Owned(8, Vehicle, expiry: 5000), Owned(9, Vehicle)] });
    }

    public void Dispose()
    {
        Clear();
        _s.Dispose();
    }

    /// <summary>
    /// Makes group 1 the current and only group. The values are bag entry ids from the constructor
    /// (1 hair, 8 and 9 vehicle), not item ids, and naming a part twice makes ToDictionary throw.
    /// </summary>
    private void Wear(params (ItemCoustum_2rdType Part, long Id)[] clothes) =>
        _s.Hub.CClothGroups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup
        {
            m_nCurGroupID = 1,
            m_listClothGroup = [new ClothGroupInfo { m_nGroupID = 1, m_strGroupName = "", m_mapClothes = clothes.ToDictionary(c => (byte)c.Part, c => c.Id) }],
        });

    [Fact]
    public void A_vehicle_not_worn_goes_into_the_current_group_as_its_longest_lasting_entry()
    {
        Wear((ItemCoustum_2rdType.Hair, 1));
        _s.Sent();

        SceneBase.ToggleVehicle(Vehicle);

        var update = Assert.Single(_s.Sent().OfType<GameMsg_C2S_Item_UpdateClothGroup>());
        Assert.Equal(1, update.m_nGroupID);
        // The update carries the whole group, so hair 1 has to stay beside the added vehicle 9.
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Hair] = 1, [(byte)ItemCoustum_2rdType.Vehicle] = 9 }, update.m_mapClothes);
    }

    /// <summary>
    /// The fourth combination, worn and used with another player, has its own test because it
    /// returns true and sends no update.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_vehicle_card_is_asked_for_with_another_player_only_once_it_is_worn(bool worn, bool onSelf)
    {
        Wear(worn ? [(ItemCoustum_2rdType.Hair, 1), (ItemCoustum_2rdType.Vehicle, 9)] : [(ItemCoustum_2rdType.Hair, 1)]);
        _s.Sent();

        var asked = SceneBase.UseVehicle(Vehicle, onSelf);

        // Not worn: it goes on whoever the window was for; worn: it comes off oneself.
        var update = Assert.Single(_s.Sent().OfType<GameMsg_C2S_Item_UpdateClothGroup>());
        Assert.Equal(!worn, update.m_mapClothes.ContainsKey((byte)ItemCoustum_2rdType.Vehicle));
        Assert.False(asked);
    }

    [Fact]
    public void A_worn_vehicle_with_another_player_is_asked_for_and_stays_on()
    {
        Wear((ItemCoustum_2rdType.Hair, 1), (ItemCoustum_2rdType.Vehicle, 9));
        _s.Sent();

        Assert.True(SceneBase.UseVehicle(Vehicle, onSelf: false));
        Assert.Empty(_s.Sent().OfType<GameMsg_C2S_Item_UpdateClothGroup>());
    }

    [Fact]
    public void A_worn_vehicle_comes_off_and_one_not_owned_changes_nothing()
    {
        // Entry 8 is worn here, not the longer lasting 9, so taking off has to work for whichever
        // entry of the vehicle is on.
        Wear((ItemCoustum_2rdType.Hair, 1), (ItemCoustum_2rdType.Vehicle, 8));
        _s.Sent();

        SceneBase.ToggleVehicle(Vehicle);
        // The coat is not in the bag. Assert.Single below covers both toggles, so an update from
        // this one would fail it.
        SceneBase.ToggleVehicle(Coat);

        var update = Assert.Single(_s.Sent().OfType<GameMsg_C2S_Item_UpdateClothGroup>());
        Assert.Equal(new Dictionary<byte, long> { [(byte)ItemCoustum_2rdType.Hair] = 1 }, update.m_mapClothes);
    }
}
