/*
 * Checks the lookups, groupings and derived columns of the configuration tables. Nearly every test
 * builds its own table in memory with FromRows, queries it and compares ids or names, so the few
 * rows in each test hold all the data its assertions depend on. Row order is part of that data:
 * several lookups fall back to the first row, take the first match or return rows in table order.
 * The album test needs no table and reads parsed properties straight from row objects.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class LookupTableTests
{
    [Fact]
    public void Head_frames_above_255_are_found_and_unknown_ids_fall_back_to_the_first_row()
    {
        // The ids are chosen to collide in a byte: 300 - 256 = 44, so a key cut to eight bits
        // would return the first row instead of the second.
        var frames = Config_t_head_frame.FromRows(
            new Item_t_head_frame { f_HeadframeID = 44 },
            new Item_t_head_frame { f_HeadframeID = 300 });
        Assert.Equal(300u, frames.GetConfig(300)!.f_HeadframeID);
        // No row has id 7, so this table answers with its first row, whereas the music table below
        // returns null for an unknown id.
        Assert.Equal(44u, frames.GetConfig(7)!.f_HeadframeID);

        var icons = Config_t_head_icon.FromRows(
            new Item_t_head_icon { f_ID = 1, f_IconName = "first" },
            new Item_t_head_icon { f_ID = 2, f_IconName = "second" });
        Assert.Equal("second", icons.GetIconName(2));
        Assert.Equal("first", icons.GetIconName(9));
        // With no rows there is no first row to fall back to, and the name is an empty string
        // rather than null.
        Assert.Equal("", Config_t_head_icon.FromRows().GetIconName(1));
    }

    [Fact]
    public void Keyed_lookups_follow_rows_set_again_even_when_the_same_array_is_set_after_an_edit()
    {
        var songs = Config_t_music.FromRows(new Item_t_music { f_MusicId = 1, f_Title = "old" });
        // Looking up before the rows are replaced matters: an index built on first use now exists,
        // and would give stale answers below if setting Array kept it.
        Assert.Equal("old", songs.GetConfig(1)!.f_Title);

        songs.Array = [new Item_t_music { f_MusicId = 1, f_Title = "new" }, new Item_t_music { f_MusicId = 2 }];
        Assert.Equal("new", songs.GetConfig(1)!.f_Title);
        Assert.NotNull(songs.GetConfig(2));

        // Editing a row's key in place does not pass through the table; setting Array again does.
        // The reference is unchanged, so a setter that skipped equal arrays would still find id 2
        // and miss id 3.
        var rows = songs.Array;
        rows[1].f_MusicId = 3;
        songs.Array = rows;
        Assert.Null(songs.GetConfig(2));
        Assert.Same(rows[1], songs.GetConfig(3));

        // A table that fills row caches as its dictionary is built fills them again for the new rows.
        var parts = Config_t_equip_put_pos.FromRows(new Item_t_equip_put_pos { f_Part = 4, f_Pos_Boy = "1|2|3" });
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), parts.GetConfig(4)!.BoyPos);
        // The key stays 4, so only the parsed position shows whether the new row is the one being
        // served.
        parts.Array = [new Item_t_equip_put_pos { f_Part = 4, f_Pos_Boy = "4|5|6" }];
        Assert.Equal(new System.Numerics.Vector3(4, 5, 6), parts.GetConfig(4)!.BoyPos);
    }

    [Fact]
    public void Random_names_join_a_first_and_a_last_part()
    {
        // A single row makes the draw certain whatever the seed. The name is f_name1, a space and
        // f_name3; f_name2 must not appear.
        var single = Config_t_name.FromRows(new Item_t_name { f_name1 = "Mira", f_name2 = "x", f_name3 = "Star" });
        Assert.Equal("Mira Star", single.GetRandomName(new Random(1)));

        var table = Config_t_name.FromRows(
            new Item_t_name { f_name1 = "A", f_name3 = "1" },
            new Item_t_name { f_name1 = "B", f_name3 = "2" },
            new Item_t_name { f_name1 = "C", f_name3 = "3" });
        // Seeds 0 to 199 make the run repeatable.
        var seen = Enumerable.Range(0, 200).Select(i => table.GetRandomName(new Random(i))).ToHashSet();
        Assert.All(seen, n => Assert.Matches("^[ABC] [123]$", n));
        // Taking both parts from one row could give only "A 1", "B 2" and "C 3". A fourth distinct
        // name therefore proves that parts of different rows get mixed; nine are possible.
        Assert.True(seen.Count > 3, "first and last parts are drawn independently");
        Assert.Equal("", Config_t_name.FromRows().GetRandomName());
    }

    [Fact]
    public void Hud_functions_group_by_menu_type_in_row_order()
    {
        // "b" stands before "a" so that a group sorted by key would fail the order check.
        var table = Config_t_hud_config.FromRows(
            new Item_t_hud_config { f_FuncKey = "b", f_MenuType = 2 },
            new Item_t_hud_config { f_FuncKey = "a", f_MenuType = 2 },
            new Item_t_hud_config { f_FuncKey = "c", f_MenuType = 5 });

        Assert.True(table.TryGetGroupConfigs((byte)ClientHUD.MenuType.Hud_BottomRight, out var group));
        Assert.Equal(["b", "a"], group!.Keys);
        Assert.True(table.TryGetConfigInGroup(5, "c", out var row));
        Assert.Equal("c", row!.f_FuncKey);
        // "c" exists, but in group 5, so the search must stay inside the group asked for. The
        // variable still holds the row found above, which makes the null check prove that a failed
        // lookup clears it.
        Assert.False(table.TryGetConfigInGroup(2, "c", out row));
        Assert.Null(row);
        Assert.False(table.TryGetGroupConfigs(1, out group));
        Assert.Null(group);
    }

    [Fact]
    public void Training_camp_songs_keep_album_order_and_the_first_index_match_wins()
    {
        // Album 1 is interrupted by album 2, its indexes are out of order, and index 1 occurs
        // twice, with music 11 and 13.
        var table = Config_t_traincamp_music.FromRows(
            new Item_t_traincamp_music { f_AlbumID = 1, f_MusicIndex = 2, f_MusicID = 10 },
            new Item_t_traincamp_music { f_AlbumID = 1, f_MusicIndex = 1, f_MusicID = 11 },
            new Item_t_traincamp_music { f_AlbumID = 2, f_MusicIndex = 1, f_MusicID = 20 },
            new Item_t_traincamp_music { f_AlbumID = 1, f_MusicIndex = 3, f_MusicID = 12 },
            new Item_t_traincamp_music { f_AlbumID = 1, f_MusicIndex = 1, f_MusicID = 13 });

        // Rows come back in table order, not by f_MusicIndex, which would put 11 and 13 ahead of
        // 10.
        Assert.Equal([10u, 11u, 12u, 13u], table.GetAllMusicInAlbum(1).Select(r => r.f_MusicID));
        Assert.Equal(11u, table.GetMusic(1, 1)!.f_MusicID);
        Assert.Null(table.GetMusic(1, 9));
        // An unknown album gives an empty sequence, not null, so callers can enumerate it
        // directly.
        Assert.Empty(table.GetAllMusicInAlbum(7));
    }

    [Fact]
    public void Album_targets_pair_each_condition_with_the_rewards_of_both_sexes()
    {
        // The three columns are parallel lists split on "|" and paired by position. Position 1
        // joins condition 3 with "2,20,0" for boys and "5,20,0" for girls, and the first number of
        // each triple is the item id.
        var album = new Item_t_traincamp_album
        {
            f_RewardConditions = "1|3|5",
            f_RewardMale = "1,10,0|2,20,0|3,30,0",
            f_RewardFemale = "4,10,0|5,20,0|6,30,0",
        };
        var targets = album.TargetRewardArray;
        Assert.Equal([(byte)1, (byte)3, (byte)5], targets.Select(t => t.targetNumb));
        Assert.Equal(2u, targets[1].GetReward(SexType.Boy).m_nItemID);
        Assert.Equal(5u, targets[1].GetReward(SexType.Girl).m_nItemID);

        var theme = new Item_t_traincamp_theme { f_AlbumList = "101|102" };
        Assert.Equal([101u, 102u], theme.AlbumArray);
    }

    [Fact]
    public void Consumables_map_kinds_to_items_and_back()
    {
        var table = Config_t_consume.FromRows(
            new Item_t_consume { f_ConsumeID = 3, f_ItemID = 33 },
            new Item_t_consume { f_ConsumeID = 1, f_ItemID = 11 });
        // The enum value is matched against f_ConsumeID, not the row position: Gem finds the row
        // with 3, though it comes first. Pt has no row here and gives 0.
        Assert.Equal(33u, table.GetConsumeItemID(Config_t_consume.eConsumeItemType.Gem));
        Assert.Equal(0u, table.GetConsumeItemID(Config_t_consume.eConsumeItemType.Pt));
        Assert.Equal(Config_t_consume.eConsumeItemType.Gold, table.GetConsumeItemType(11));
        Assert.Equal(Config_t_consume.eConsumeItemType.None, table.GetConsumeItemType(99));
    }

    [Fact]
    public void Exchange_offers_for_both_genders_are_in_both_lists()
    {
        // Gender 0 goes to the boys' list, 1 to the girls', 2 to both and 3 to neither, with table
        // order kept.
        var table = Config_t_roulette_exchange.FromRows(
            new Item_t_roulette_exchange { f_Id = 1, f_Gender = 2 },
            new Item_t_roulette_exchange { f_Id = 2, f_Gender = 0 },
            new Item_t_roulette_exchange { f_Id = 3, f_Gender = 3 },
            new Item_t_roulette_exchange { f_Id = 4, f_Gender = 1 });
        Assert.Equal([1u, 2u], table.BoyExchangeList.Select(r => r.f_Id));
        Assert.Equal([1u, 4u], table.GirlExchangeList.Select(r => r.f_Id));
    }

    [Theory]
    [InlineData(21u, true)]
    [InlineData(23u, true)]
    [InlineData(26u, true)]
    [InlineData(22u, false)]
    [InlineData(99u, false)]
    public void Face_items_are_the_face_part_equipment(uint itemId, bool face)
    {
        // Each id equals its f_Type2, so the case data reads as the part number: 21, 23 and 26
        // count as face, 22 does not. Id 99 has no row and must give false rather than throw.
        var table = Config_t_item.FromRows(
            new Item_t_item { f_ItemID = 21, f_Type1 = 0, f_Type2 = 21 },
            new Item_t_item { f_ItemID = 23, f_Type1 = 0, f_Type2 = 23 },
            new Item_t_item { f_ItemID = 26, f_Type1 = 0, f_Type2 = 26 },
            new Item_t_item { f_ItemID = 22, f_Type1 = 0, f_Type2 = 22 },
            new Item_t_item { f_ItemID = 24, f_Type1 = 1, f_Type2 = 24 });
        Assert.Equal(face, table.IsFace(itemId));
        Assert.False(table.IsFace(24));
    }
}
