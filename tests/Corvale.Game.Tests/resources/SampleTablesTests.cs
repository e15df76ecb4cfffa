/*
 * Loads the sample tables through ConfigManager and checks that the rows are complete enough for
 * the game's screens. The constructor joins the text files, sets the asset loader and loads every
 * table; the tests then look either at the loaded tables or at the raw JSON of the same files. The
 * raw JSON serves where the loaded form could hide a fault, such as a missing row or a key without
 * a text. Loader, tables and texts are static, so Dispose clears them. A failure here usually
 * calls for a change to the sample data.
 */
using System.Text.Json;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

/// <summary>The shipped sample rows: every table loads through the real reader, and the data covers the screens.</summary>
public sealed class SampleTablesTests : IDisposable
{
    /// <summary>
    /// The texts and the loader are put in place before LoadAllConfig runs. As the loader calls
    /// done directly, the tables can be read when the constructor ends.
    /// </summary>
    public SampleTablesTests()
    {
        TableFixtures.ClearTables();
        // The tables' texts, and the further sources of the same bundle ("tables.{part}.csv"), each after its header line.
        var texts = Directory.GetFiles(Path.Combine(TableFixtures.RepoRoot, "content", "texts"), "tables*.csv").Order(StringComparer.Ordinal)
            .Select((file, i) => i == 0 ? File.ReadAllText(file) : File.ReadAllText(file).Split('\n', 2)[1]);
        // Just the first file in ordinal order keeps its header; the others lose everything up to
        // their first line break, so each of them must have one. Joining with a line break keeps
        // rows apart when a file does not end in one.
        TableFixtures.UseTexts(string.Join("\n", texts));
        ConfigManager.AssetLoader = (_, asset, done) => done(File.ReadAllBytes(TableFixtures.SampleTablePath(asset)));
        var loop = new EngineLoop(new ManualClock());
        loop.MakeCurrent();
        ConfigManager.LoadAllConfig(null);
    }

    /// <summary>
    /// Without this, the next test class would find this loader and these tables still in the
    /// static fields.
    /// </summary>
    public void Dispose()
    {
        ConfigManager.AssetLoader = null;
        TableFixtures.ClearTables();
        TableFixtures.ClearTexts();
    }

    [Fact]
    public void Every_sample_table_loads_every_row_without_an_error_line()
    {
        // The constructor has already loaded the tables, before anything recorded the log. They
        // are cleared and loaded again so that warnings from the readers reach the recorder.
        using var log = new LogRecorder();
        TableFixtures.ClearTables();
        var loaded = 0;
        ConfigManager.LoadAllConfig(() => loaded++);

        // The callback must have run exactly once by the time LoadAllConfig returns, not once per
        // table.
        Assert.Equal(1, loaded);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
        foreach (var name in ConfigManager.TableNames)
        {
            using var doc = JsonDocument.Parse(TableFixtures.SampleTableBytes(name));
            // Comparing with the raw array catches a row that the reader dropped without logging
            // it.
            Assert.Equal(doc.RootElement.GetArrayLength(), RowCount(name));
        }
    }

    [Fact]
    public void Every_localised_key_of_the_sample_rows_has_an_english_text()
    {
        foreach (var name in ConfigManager.TableNames)
        {
            using var doc = JsonDocument.Parse(TableFixtures.SampleTableBytes(name));
            foreach (var row in doc.RootElement.EnumerateArray())
            {
                // Cells whose name ends in "_old" hold text keys, several of them split by "|":
                // "a|b" needs a text for both a and b. The cell must be a JSON string, or the test
                // itself throws.
                foreach (var cell in row.EnumerateObject().Where(p => p.Name.EndsWith("_old", StringComparison.Ordinal)))
                {
                    foreach (var key in cell.Value.GetString()!.Split('|'))
                    {
                        Assert.True(Localization.Exists(key), $"{name}.{cell.Name}: no text for '{key}'");
                    }
                }
            }
        }
    }

    /// <summary>
    /// A sample item reads as a thing a player could want: its English name is not its sex, part and number, and its
    /// description says more than "About" its name.
    /// </summary>
    [Fact]
    public void Every_item_has_a_name_and_a_description_of_its_own()
    {
        // The pattern catches names such as "Men's Hat 3": sex, one word, one digit. The
        // description test is exact, so "About Red Cap." fails for an item called Red Cap. The
        // offenders are collected as text so that the failure shows their ids.
        var placeholders = Config_t_item.Instance!.Array
            .Where(i => System.Text.RegularExpressions.Regex.IsMatch(i.f_Name, @"^(Men's|Women's) \w+ \d$") || i.f_Description == $"About {i.f_Name}.")
            .Select(i => $"{i.f_ItemID}: {i.f_Name} / {i.f_Description}").ToList();
        Assert.Empty(placeholders);
    }

    /// <summary>A camp theme shows the picture of a mode, and every song of its albums is danced in that mode.</summary>
    [Fact]
    public void Every_camp_song_plays_in_the_mode_its_theme_shows()
    {
        // The order matters, as a picture's position plus one is the number expected in
        // f_MusicMode: "mode_bubble" at index 1 means mode 2. A picture not in the list gives -1 +
        // 1 = 0, so songs with any other mode are then reported.
        string[] modePictures = ["mode_vos", "mode_bubble", "mode_qu", "mode_track"];
        using var themes = JsonDocument.Parse(TableFixtures.SampleTableBytes("t_traincamp_theme"));
        using var songs = JsonDocument.Parse(TableFixtures.SampleTableBytes("t_traincamp_music"));
        var wrong = new List<string>();
        foreach (var theme in themes.RootElement.EnumerateArray())
        {
            var picture = Corvale.Game.Screens.RoomDance.TrainCampRules.ThemeSprite((byte)theme.GetProperty("f_ThemeID").GetInt32());
            var mode = Array.IndexOf(modePictures, picture) + 1;
            // The album ids are parsed into a set, which each song's album is then looked up in.
            var albums = theme.GetProperty("f_AlbumList").GetString()!.Split('|').Select(int.Parse).ToHashSet();
            wrong.AddRange(songs.RootElement.EnumerateArray()
                .Where(r => albums.Contains(r.GetProperty("f_AlbumID").GetInt32()) && r.GetProperty("f_MusicMode").GetInt32() != mode)
                .Select(r => $"album {r.GetProperty("f_AlbumID")} song {r.GetProperty("f_MusicIndex")} plays in mode {r.GetProperty("f_MusicMode")} under {picture}"));
        }

        // Wrong songs from all themes are gathered first, so one run shows the complete list.
        Assert.Empty(wrong);
    }

    [Fact]
    public void Items_cover_every_first_and_second_type_for_both_sexes()
    {
        var items = Config_t_item.Instance!.Array;
        // Max marks the end of the enum and is not a type itself, so the loop stops before it. A
        // new type added before Max needs a sample item for sex 0 and one for sex 1.
        for (byte t2 = 0; t2 < (byte)ItemCoustum_2rdType.Max; t2++)
        {
            foreach (var sex in new byte[] { 0, 1 })
            {
                Assert.Contains(items, i => i.f_Type1 == 0 && i.f_Type2 == t2 && i.f_SexNeed == sex);
            }
        }

        // Items with first type 1 need one row per second type; their sex is not checked.
        foreach (var t2 in Enum.GetValues<ItemExpendable_2ndType>().Where(t => t != ItemExpendable_2ndType.Max))
        {
            Assert.Contains(items, i => i.f_Type1 == 1 && i.f_Type2 == (byte)t2);
        }

        var gifts = Config_t_gift.Instance!.Array;
        foreach (var kind in new[] { ItemGift_Type.Gift_Common, ItemGift_Type.Gift_Random, ItemGift_Type.Gift_Selectable })
        {
            Assert.Contains(gifts, g => g.f_Type == (ushort)kind);
        }

        var cards = Config_t_animation_card.Instance!.Array;
        Assert.Contains(cards, c => c.f_type == (byte)ActionCardType.Action);
        // A vehicle card counts only if its f_item also leads to a row of the equip table, so a
        // card pointing nowhere does not satisfy this.
        Assert.Contains(cards, c => c.f_type == (byte)ActionCardType.Vehicle && Config_t_equip.Instance!.GetConfig(c.f_item) is not null);
        Assert.Equal("Shoulder Bob", Config_t_item.Instance.GetConfig(10011)!.f_Name);
    }

    [Fact]
    public void Songs_modes_judge_rows_scenes_and_characters_are_there_for_the_screens()
    {
        var songs = Config_t_music.Instance!.Array;
        Assert.True(songs.Length >= 6);
        // The language must lie from 1 to 4, and the loop below asks for at least one song in each
        // of four languages.
        Assert.All(songs, s => Assert.True(s.f_BPM > 0 && s.f_Time > 0 && s.f_Languages is >= 1 and <= 4));
        Assert.All(songs, s => Assert.Equal(4, s.EasyStar.Length));
        foreach (var lang in new[] { MusicLanguage.Hindi, MusicLanguage.Tamil, MusicLanguage.Telugu, MusicLanguage.English })
        {
            Assert.NotEmpty(Config_t_music.Instance.GetMusicByType(lang));
        }

        Assert.NotEmpty(Config_t_dance_qu.Instance!.ComboRank);
        Assert.NotEmpty(Config_t_dance_qu.Instance.QuLevelScoreBasic);
        Assert.NotEmpty(Config_t_dance_bubble.Instance!.ComboRank);
        Assert.NotEmpty(Config_t_dance_tra.Instance!.ComboRank);
        Assert.NotEmpty(Config_t_dance_vos.Instance!.ComboRank);

        var system = Config_t_system_config.Instance!;
        // Each mode's row must yield seven windows, which takes eight boundaries; a row with a bad
        // boundary would come out shorter or empty.
        foreach (var range in new[] { system.BubbleJudgeRange, system.VOSJudgeRange, system.QuJudgeRange, system.TrackJudgeRange })
        {
            Assert.Equal(7, Config_t_system_config.BuildJudgeWindows(range).Length);
        }

        Assert.NotNull(system.GetConfig(103));
        Assert.NotNull(system.GetConfig(104));
        // This pins the exact value of the sample row, while the two rows above merely have to
        // exist.
        Assert.Equal(3u, system.VipLevelAntiKick);

        // Single demands exactly one main scene, so adding a second one breaks this test, whereas
        // more waiting scenes are fine.
        Assert.Equal("Atlas_01", Assert.Single(Config_t_scene.Instance!.GetSceneListByType(SceneType.Main)).f_Resources);
        Assert.NotEmpty(Config_t_scene.Instance.GetSceneListByType(SceneType.Wait));
        Assert.NotNull(Config_t_character.Instance!.Boy);
        Assert.NotNull(Config_t_character.Instance.Girl);
        Assert.NotEmpty(Config_t_preinstall_character.Instance!.GetBoyPreinstall());
        Assert.NotEmpty(Config_t_preinstall_character.Instance.GetGirlPreinstall());
        Assert.Equal(2, Config_t_traincamp_assist.Instance!.Array.Length);
    }

    /// <summary>
    /// One row per key the HUD is expected to look up. A key added to the HUD is covered when it is
    /// added here too.
    /// </summary>
    [Theory]
    [InlineData("hud_menu_store")]
    [InlineData("hud_menu_bag")]
    [InlineData("hud_menu_room")]
    [InlineData("hud_menu_social")]
    [InlineData("hud_menu_wish")]
    [InlineData("hud_menu_events")]
    [InlineData("hud_menu_fb")]
    [InlineData("hud_menu_support")]
    [InlineData("hud_menu_survey")]
    [InlineData("hud_menu_bgm")]
    [InlineData("hud_menu_welfare")]
    [InlineData("hud_menu_dressup")]
    [InlineData("interactive_interactive")]
    [InlineData("interactive_add")]
    [InlineData("interactive_player_info")]
    [InlineData("interactive_getout")]
    [InlineData("interactive_demise")]
    [InlineData("interactive_private_chat")]
    [InlineData("interactive_gift")]
    public void Every_hud_function_key_has_a_row(string key)
    {
        Assert.True(Config_t_hud_config.Instance!.TryGetConfig(key, out var row));
        // Confirms that the lookup returned the row of this key and not another one.
        Assert.Equal(key, row!.f_FuncKey);
    }

    /// <summary>
    /// Single throws if the name is missing or registered twice, so a count is never taken from the
    /// wrong table.
    /// </summary>
    private static int RowCount(string name) =>
        ConfigManager.Tables.Single(t => t.Name == name).RowCount();
}
