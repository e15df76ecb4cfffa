/*
 * Checks how a camp dance gets its dancers. The collector is started with the slotted role ids, is
 * offered player records one at a time, and then yields the dancers and the assist map, or times
 * out through Tick. The last two tests cover BuildDance, which turns a music row, the player and
 * the assistants into the dance data. No window is opened here.
 */
using Corvale.Game.Client;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Game.Tests.Screens.RoomDance;

public sealed class TrainCampAssistantsTests
{
    /// <summary>
    /// Face value 150 is chosen to show the scaling: the dancer built from this record carries 1.5,
    /// so stored values are divided by 100.
    /// </summary>
    private static ClientPlayerData Record(uint id) => ClientPlayerData.Create(new PlayerInfo
    {
        m_nRoleID = id,
        m_strRoleName = "p" + id,
        m_nSex = 1,
        m_listItems = [5],
        m_listModelItems = [6],
        m_mapFaceData = new() { [2] = 150 },
    }, 0);

    [Fact]
    public void Only_the_first_record_of_a_slotted_role_counts_and_the_dancers_keep_slot_order()
    {
        var a = new TrainCampAssistants();
        // Zero marks an empty slot and 30 stands twice, so two distinct records complete the set.
        a.Begin([30, 0, 10, 30]);

        Assert.False(a.Offer(Record(99)));
        Assert.True(a.Offer(Record(10)));
        Assert.False(a.Offer(Record(10)));
        Assert.False(a.IsComplete);
        Assert.True(a.Offer(Record(30)));

        Assert.True(a.IsComplete);
        Assert.Equal([30u, 10u], a.Dancers().Select(d => d.m_nRoleID));
        // The value is 1 for role 30 too, although it fills two slots: the map marks presence and
        // does not count slots.
        Assert.Equal(new Dictionary<uint, byte> { [30] = 1, [10] = 1 }, a.AssistMap());
        var dancer = a.Dancers()[0];
        Assert.Equal((false, (byte)1, 1.5f), (dancer.m_bHost, dancer.m_nRoleType, dancer.m_mapFaceData[2]));
        Assert.Equal([5u], dancer.m_listClothes);
        Assert.Equal([6u], dancer.m_listModelItems);
    }

    [Fact]
    public void No_assistant_is_complete_at_once_and_a_missing_record_times_out()
    {
        var a = new TrainCampAssistants();
        a.Begin([0, 0, 0]);
        Assert.True(a.IsComplete);
        Assert.Empty(a.AssistMap());

        // Begin on the same collector replaces the earlier, already complete set.
        a.Begin([7, 0, 0]);
        a.Tick(TrainCampAssistants.TimeoutSeconds - 0.1f);
        Assert.False(a.TimedOut);
        a.Tick(0.2f);
        Assert.True(a.TimedOut);
    }

    [Fact]
    public void A_camp_dance_has_the_player_first_then_the_assistants()
    {
        var row = new Item_t_traincamp_music { f_MusicID = 1003, f_MusicMode = 3, f_MusicStar = 2 };
        var self = new RoomPlayerInfo { m_nRoleID = 1 };

        var dance = UI_TrainCampWnd.BuildDance(row, self, [new RoomPlayerInfo { m_nRoleID = 7 }]);

        // Mode 3 and star 2 of the row come out as Quellan and Normal.
        Assert.Equal(("DanceStage_1", 1003u, Corvale.Game.Kernel.DanceModeType.Quellan, Corvale.Game.Kernel.DanceDifficultyLevel.Normal, true),
            (dance.stageAssetName, dance.musicID, dance.danceMode, dance.diffLevel, dance.isTrainCampDance));
        Assert.Equal([1u, 7u], dance.dancerList.Select(d => d.m_nRoleID));
    }

    [Fact]
    public void A_camp_dance_never_has_the_player_twice_nor_more_than_four_dancers()
    {
        var row = new Item_t_traincamp_music { f_MusicID = 1, f_MusicMode = 1, f_MusicStar = 1 };
        // Role 1 is the player again and is dropped; 5, 6 and 7 then fill the three places left,
        // and 8 falls off.
        var others = new uint[] { 1, 5, 6, 7, 8 }.Select(id => new RoomPlayerInfo { m_nRoleID = id }).ToList();

        var dance = UI_TrainCampWnd.BuildDance(row, new RoomPlayerInfo { m_nRoleID = 1 }, others);

        Assert.Equal([1u, 5u, 6u, 7u], dance.dancerList.Select(d => d.m_nRoleID));
    }
}
