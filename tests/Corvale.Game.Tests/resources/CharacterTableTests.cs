/*
 * Builds character, repaint and preset tables from rows in memory and checks how their raw columns
 * become lookups by gender, part and item. Most expectations concern which row wins when several
 * match, and which rows are left out. Tables can also be reached through static instances, so
 * these are cleared before and after each test.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class CharacterTableTests : IDisposable
{
    public CharacterTableTests() => TableFixtures.ClearTables();

    public void Dispose() => TableFixtures.ClearTables();

    [Fact]
    public void The_last_row_of_each_gender_is_its_character_and_the_defaults_skip_zeros()
    {
        // The first and last rows both have gender 0, and the later one replaces "boy_old". Gender
        // 2 must not end up as either the boy or the girl.
        var table = Config_t_character.FromRows(
            new Item_t_character { f_Gender = 0, f_Model = "boy_old" },
            new Item_t_character { f_Gender = 1, f_Model = "girl" },
            new Item_t_character { f_Gender = 2, f_Model = "other" },
            new Item_t_character { f_Gender = 0, f_Model = "boy", f_Hair = 1001, f_Shoes = 3001 });

        Assert.Equal("boy", table.Boy!.f_Model);
        Assert.Equal("girl", table.Girl!.f_Model);
        // Only hair and shoes were set on this row. The clothing columns left at 0 mean no item
        // and do not appear in the list.
        Assert.Equal([1001u, 3001u], table.Boy.GetClothList());
    }

    [Fact]
    public void Repaint_options_of_both_genders_are_in_both_lists()
    {
        // Gender 2 counts for both sexes, so rows 1 and 2 appear in both lists, while row 3 is for
        // girls and row 4 for boys. The create lists also need f_IsCreate, which drops row 2.
        var table = Config_t_character_repaint.FromRows(
            new Item_t_character_repaint { f_ID = 1, f_ItemID = 11, f_Gender = 2, f_part = 23, f_IsCreate = true },
            new Item_t_character_repaint { f_ID = 2, f_ItemID = 12, f_Gender = 2, f_part = 23, f_IsCreate = false },
            new Item_t_character_repaint { f_ID = 3, f_ItemID = 13, f_Gender = 1, f_part = 23, f_IsCreate = true },
            new Item_t_character_repaint { f_ID = 4, f_ItemID = 14, f_Gender = 0, f_part = 24, f_IsCreate = true });

        Assert.Equal([1u, 2u, 3u], table.GirlConfig.Select(r => r.f_ID));
        Assert.Equal([1u, 2u, 4u], table.BoyConfig.Select(r => r.f_ID));
        Assert.Equal([1u, 3u], table.CreateGirlConfig.Select(r => r.f_ID));
        Assert.Equal([1u, 4u], table.CreateBoyConfig.Select(r => r.f_ID));
        // Row 2 has the right gender and part but is not a create option, so the lookup by part
        // leaves it out. The lookup by item below does find it.
        Assert.Equal([1u], table.GetConfigBySexAndPart(SexType.Boy, 23).Select(r => r.f_ID));
        // Both is a value for rows, not for queries: asking for it matches nothing, even though
        // gender 2 rows exist.
        Assert.Empty(table.GetConfigBySexAndPart(SexType.Both, 23));
        Assert.Equal(2u, table.GetConfigBySexAndPartItem(SexType.Girl, 23, 12)!.f_ID);
        Assert.Equal(2u, table.GetConfigBySexAndPartItem(SexType.Boy, 23, 12)!.f_ID);
        Assert.Null(table.GetConfigBySexAndPartItem(SexType.Both, 23, 12));
    }

    [Fact]
    public void Preset_face_values_and_clothes_keep_the_later_entry_per_part()
    {
        // Must be set before Cloths is read, because the part of each clothing item comes from
        // f_Type2 in this table.
        Config_t_item.Instance = Config_t_item.FromRows(
            new Item_t_item { f_ItemID = 101, f_Type2 = 0 },
            new Item_t_item { f_ItemID = 102, f_Type2 = 0 },
            new Item_t_item { f_ItemID = 201, f_Type2 = 1 });
        // Part 1 is given 5 and then 7, so 7 stays; the unreadable "x" becomes 0 for part 2. Items
        // 101 and 102 both have type 0, so 102 replaces 101, while 201 takes type 1.
        var preset = new Item_t_preinstall_character { f_Clothes = "101,201,102", f_PartAndValue = "1,5|2,x|1,7" };

        Assert.Equal(new Dictionary<byte, byte> { [1] = 7, [2] = 0 }, preset.PartAndValue);
        Assert.Equal(new Dictionary<byte, uint> { [0] = 102, [1] = 201 }, preset.Cloths);
    }

    [Fact]
    public void Presets_are_listed_per_gender_in_table_order()
    {
        var table = Config_t_preinstall_character.FromRows(
            new Item_t_preinstall_character { f_PreinstallID = 1, f_Gender = 1 },
            new Item_t_preinstall_character { f_PreinstallID = 2, f_Gender = 0 },
            new Item_t_preinstall_character { f_PreinstallID = 3, f_Gender = 1 });
        Assert.Equal([1u, 3u], table.GetGirlPreinstall().Select(r => r.f_PreinstallID));
        Assert.Equal([2u], table.GetBoyPreinstall().Select(r => r.f_PreinstallID));
    }
}
