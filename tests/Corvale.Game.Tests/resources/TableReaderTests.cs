/*
 * Feeds short JSON texts to the table classes through FromJson and checks which rows survive, what
 * GetConfig finds and what is logged. A bad cell costs one row, while text that is not a complete
 * JSON array costs the whole table and yields null. Two tests compare TableReader.ColumnNames with
 * the row classes, one by reflection and one against a written list. Table instances are shared
 * static state, so they are cleared before and after each test.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

public sealed class TableReaderTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this runs before every InlineData row as
    /// well as before every Fact.
    /// </summary>
    public TableReaderTests() => TableFixtures.ClearTables();

    public void Dispose() => TableFixtures.ClearTables();

    /// <summary>
    /// Keys 1, 2, 1 give three array rows but two lookup entries: GetConfig(1) returns the third
    /// row, and the first can still be reached through Array[0]. A key that is not there gives
    /// null, not an exception.
    /// </summary>
    [Fact]
    public void Later_row_wins_on_a_duplicate_key_and_the_earlier_stays_in_the_array()
    {
        var table = Config_t_mood.FromJson("""
            [ {"f_moodID": 1, "f_Name_old": "first", "f_FirstOrder": 1},
              {"f_moodID": 2, "f_Name_old": "other", "f_FirstOrder": 2},
              {"f_moodID": 1, "f_Name_old": "second", "f_FirstOrder": 3} ]
            """)!;

        Assert.Equal("second", table.GetConfig(1)!.f_Name_old);
        Assert.Equal(3, table.Array.Length);
        Assert.Equal("first", table.Array[0].f_Name_old);
        Assert.Null(table.GetConfig(9));
    }

    /// <summary>
    /// The cases are text in a number column, a negative and a too large value for an unsigned
    /// column (4294967296 is one above the uint maximum), a fraction, a number in a text column,
    /// and a missing column.
    /// </summary>
    [Theory]
    [InlineData("""{"f_moodID": "1", "f_Name_old": "a", "f_FirstOrder": 1}""", "f_moodID")]
    [InlineData("""{"f_moodID": -1, "f_Name_old": "a", "f_FirstOrder": 1}""", "f_moodID")]
    [InlineData("""{"f_moodID": 4294967296, "f_Name_old": "a", "f_FirstOrder": 1}""", "f_moodID")]
    [InlineData("""{"f_moodID": 1.5, "f_Name_old": "a", "f_FirstOrder": 1}""", "f_moodID")]
    [InlineData("""{"f_moodID": 1, "f_Name_old": 7, "f_FirstOrder": 1}""", "f_Name_old")]
    [InlineData("""{"f_moodID": 1, "f_Name_old": "a"}""", "f_FirstOrder")]
    public void A_bad_cell_skips_its_row_with_one_line_naming_table_row_and_column(string badRow, string column)
    {
        // The recorder has to be in place before FromJson runs, because the error is logged during
        // the read.
        using var log = new LogRecorder();
        var table = Config_t_mood.FromJson($$"""
            [ {"f_moodID": 5, "f_Name_old": "good", "f_FirstOrder": 1}, {{badRow}},
              {"f_moodID": 6, "f_Name_old": "also good", "f_FirstOrder": 2} ]
            """)!;

        // The bad row sits between ids 5 and 6, so this shows that reading goes on after it. Its
        // zero-based index is 1, which is the "row 1" expected in the message.
        Assert.Equal([5u, 6u], table.Array.Select(r => r.f_moodID));
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToList();
        // Assert.Single also fails on a second error, so one bad cell may log one line and no
        // more.
        var line = Assert.Single(errors).Message;
        Assert.Contains("t_mood", line);
        Assert.Contains("row 1", line);
        Assert.Contains(column, line);
    }

    [Fact]
    public void Every_column_type_reads_from_its_json_form()
    {
        // The values sit where a wrong type would show: 4000000000 does not fit a signed int, 255
        // is the largest byte, and -2 needs a signed column.
        var table = Config_t_hud_config.FromJson("""
            [ {"f_ID": 4000000000, "f_FuncName_old": "k", "f_MenuType": 255, "f_FuncKey": "hud_menu_bag", "f_Type": 1,
               "f_Order": 3, "f_Icon": "i", "f_Color": "#FF0000", "f_Group": -2, "f_Show": true} ]
            """)!;
        // 4.5 has an exact binary form, so the float can be compared below without a tolerance.
        // The empty strings show that empty text is a valid cell, unlike a missing one.
        var equip = Config_t_equip.FromJson("""
            [ {"f_ItemID": 1, "f_Name_old": "", "f_Model": "m", "f_CanAction": false, "f_EnterAction": true, "f_EnterEffect": "",
               "f_StandbyAction": false, "f_RestAction": false, "f_RidePosition": 2, "f_SkinValue": "", "f_Speed": 4.5,
               "f_CanEffect": false, "f_FollowingFody": true, "f_PutonEffAudio": "", "f_MoveEffAudio": "", "f_SuitID": 65535} ]
            """)!;

        var row = Assert.Single(table.Array);
        Assert.Equal(4000000000u, row.f_ID);
        Assert.Equal((byte)255, row.f_MenuType);
        Assert.Equal(-2, row.f_Group);
        Assert.True(row.f_Show);
        Assert.Equal(4.5f, equip.Array[0].f_Speed);
        Assert.True(equip.Array[0].f_FollowingFody);
        Assert.Equal(65535u, equip.Array[0].f_SuitID);
    }

    /// <summary>
    /// The first text does not parse at all. The second is valid JSON but an object where an array
    /// of rows is required; both give null and an error naming the table.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"f_moodID": 1}""")]
    public void Bytes_that_are_not_a_table_give_no_table(string json)
    {
        using var log = new LogRecorder();
        Assert.Null(Config_t_mood.FromJson(json));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("t_mood"));
    }

    /// <summary>
    /// An empty array is a valid table with no rows, so FromJson returns an instance here, not the
    /// null it gives for unreadable text.
    /// </summary>
    [Fact]
    public void An_empty_table_loads_and_finds_nothing()
    {
        var table = Config_t_item.FromJson("[]")!;
        Assert.Empty(table.Array);
        Assert.Null(table.GetConfig(1));
        Assert.Null(Config_t_head_icon.FromJson("[]")!.GetConfig(1));
    }

    [Fact]
    public void Localised_columns_are_looked_up_anew_in_the_current_language()
    {
        TableFixtures.UseTexts("KEY,Chinese,English\n开心,很开心,Happy\n");
        try
        {
            // The same row object is read before and after the language changes, so f_Name must
            // not keep its first answer. A key absent from the CSV comes back as the key itself.
            var mood = new Item_t_mood { f_Name_old = "开心" };
            Assert.Equal("Happy", mood.f_Name);
            Corvale.Engine.Ui.Localization.Language = "Chinese";
            Assert.Equal("很开心", mood.f_Name);
            Assert.Equal("no such key", new Item_t_mood { f_Name_old = "no such key" }.f_Name);
        }
        finally
        {
            // The load function is static, so without this the texts would reach later tests.
            TableFixtures.ClearTexts();
        }
    }

    [Fact]
    public void Every_table_reads_the_public_f_fields_of_its_row_class_in_declaration_order()
    {
        // Looks at the base of each type in the game assembly and accepts ConfigTable<,> itself or
        // a class one level below it. The second type argument is the row class. A generic class
        // in between contributes an unbound type parameter, which the IsGenericParameter filter
        // drops.
        var rowTypes = typeof(ConfigManager).Assembly.GetTypes()
            .Select(t => t.BaseType)
            .Where(b => b is { IsGenericType: true } && b.GetGenericTypeDefinition() == typeof(ConfigTable<,>)
                || b?.BaseType is { IsGenericType: true } bb && bb.GetGenericTypeDefinition() == typeof(ConfigTable<,>))
            .Select(b => (b!.GetGenericTypeDefinition() == typeof(ConfigTable<,>) ? b : b.BaseType!).GetGenericArguments()[1])
            .Where(t => !t.IsGenericParameter)
            .Distinct()
            .ToList();
        // Guards the loop below: if the query missed some tables, the loop would still pass on the
        // rest. Adding or removing a row class means changing this number.
        Assert.Equal(39, rowTypes.Count);
        foreach (var row in rowTypes)
        {
            // GetFields promises no order, so the fields are sorted by metadata token, which
            // follows their declaration.
            var fields = row.GetFields(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Instance)
                .Where(f => f.Name.StartsWith("f_", StringComparison.Ordinal))
                .OrderBy(f => f.MetadataToken)
                .Select(f => f.Name);
            // The row type is known only at run time, so the generic method is closed over it by
            // reflection; both nulls are there because it is static and takes no arguments.
            var read = (IReadOnlyList<string>)typeof(TableReader).GetMethod(nameof(TableReader.ColumnNames))!
                .MakeGenericMethod(row).Invoke(null, null)!;
            Assert.Equal(fields, read);
        }
    }

    [Theory]
    [InlineData("""{"f_moodID": 3, "f_moodID": 4, "f_Name_old": "a", "f_FirstOrder": 1}""", 4u, "a")]
    [InlineData("""{"f_moodID": "x", "f_moodID": 4, "f_Name_old": "a", "f_FirstOrder": 1}""", 4u, "a")]
    [InlineData("""{"f_FirstOrder": 1, "extra": {"f_moodID": 9}, "f_Name_old": "b", "f_moodID": 5}""", 5u, "b")]
    [InlineData("""{"f_mood\u0049D": 6, "f_Name_old": "c\n", "f_FirstOrder": 1, /* note */ }""", 6u, "c\n")]
    public void The_last_of_a_repeated_member_counts_and_members_that_are_no_column_are_passed_over(string row, uint id, string name)
    {
        var table = Config_t_mood.FromJson($"[{row}]")!;
        var read = Assert.Single(table.Array);
        Assert.Equal(id, read.f_moodID);
        Assert.Equal(name.Replace("\\n", "\n"), read.f_Name_old);
    }

    /// <summary>
    /// The cases are extra text after the closing bracket, a missing closing bracket, and a second
    /// row that breaks off. A good first row does not save the table in any of them.
    /// </summary>
    [Theory]
    [InlineData("""[{"f_moodID": 1, "f_Name_old": "a", "f_FirstOrder": 1}] [""")]
    [InlineData("""[{"f_moodID": 1, "f_Name_old": "a", "f_FirstOrder": 1}""")]
    [InlineData("""[{"f_moodID": 1, "f_Name_old": "a", "f_FirstOrder": 1}, {"f_moodID": ]""")]
    public void Text_that_breaks_off_after_good_rows_gives_no_table(string json)
    {
        using var log = new LogRecorder();
        Assert.Null(Config_t_mood.FromJson(json));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("t_mood: not valid JSON"));
    }

    /// <summary>
    /// Written out by hand because the reflection test would still pass if fields were reordered:
    /// both of its sides would move together.
    /// </summary>
    [Fact]
    public void Columns_are_the_f_fields_in_stored_order()
    {
        Assert.Equal(
            ["f_ItemID", "f_Model", "f_Gender", "f_Hair", "f_Clothes", "f_Trousers", "f_Shoes", "f_skin", "f_face", "f_Hands", "f_Eye",
             "f_Eyeblow", "f_Lip"],
            TableReader.ColumnNames<Item_t_character>());
    }
}
