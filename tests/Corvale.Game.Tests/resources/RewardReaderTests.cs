/*
 * Checks how reward cells become ItemInfo grants and how scene rows become scene parameters. The
 * constructor points ConfigManager.AssetLoader at the sample files and loads all tables, after
 * which the tests look up rows by fixed ids. Loader, tables and texts are static state, so Dispose
 * clears them for the next test. The expected numbers are those of the sample rows, so editing
 * such a row means editing its test too.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.Game.Tests.Resources;

/// <summary>The table readers that hand out item grants and scene parameters, on the shipped sample rows.</summary>
public sealed class RewardReaderTests : IDisposable
{
    /// <summary>
    /// The loader and the current EngineLoop are set before LoadAllConfig, which reads through that
    /// loader. The loader calls done directly, so the tests can use the tables as soon as the
    /// constructor returns.
    /// </summary>
    public RewardReaderTests()
    {
        TableFixtures.ClearTables();
        TableFixtures.UseTexts(File.ReadAllText(Path.Combine(TableFixtures.RepoRoot, "content", "texts", "tables.csv")));
        ConfigManager.AssetLoader = (_, asset, done) => done(File.ReadAllBytes(TableFixtures.SampleTablePath(asset)));
        new EngineLoop(new ManualClock()).MakeCurrent();
        ConfigManager.LoadAllConfig(null);
    }

    public void Dispose()
    {
        ConfigManager.AssetLoader = null;
        TableFixtures.ClearTables();
        TableFixtures.ClearTexts();
    }

    /// <summary>
    /// Turns a grant into a tuple, which compares by value, in the order of the cell text: "7,1,0"
    /// is (7, 1, 0).
    /// </summary>
    private static (uint, uint, int) Fields(ItemInfo i) => (i.m_nItemID, i.m_nCount, i.m_nMatune);

    [Fact]
    public void Drop_rows_hold_their_items_as_grants()
    {
        var drop = Config_t_drop.Instance!.GetConfig(301)!;
        // The comparison is ordered, so the grants must keep the sequence expected here.
        Assert.Equal([(10001u, 1u, 0), (10101u, 1u, 604800)], drop.m_DropData.Select(Fields));
        Assert.Equal([(20021u, 2u, 0)], Config_t_drop.Instance.GetConfig(303)!.m_DropData.Select(Fields));
    }

    [Fact]
    public void Roulette_slots_are_parsed_once_in_slot_order()
    {
        var row = Config_t_roulette.Instance!.GetConfig(1)!;
        var slots = row.GetItemInfoList();

        Assert.Equal(10, slots.Count);
        Assert.Equal((10002u, 1u, 0), Fields(slots[0]));
        Assert.Equal((2u, 100u, 0), Fields(slots[2]));
        Assert.Equal((10102u, 1u, 604800), Fields(slots[6]));
        Assert.Equal((12u, 1u, 0), Fields(slots[9]));
        // The second call returns the same list object, so the cell is not parsed again and a
        // change made by one caller would be seen by the others.
        Assert.Same(slots, row.GetItemInfoList());
    }

    [Fact]
    public void Training_camp_songs_give_first_clear_and_repeat_rewards()
    {
        var song = Config_t_traincamp_music.Instance!.GetMusic(101, 1)!;
        Assert.Equal([(1u, 300u, 0), (3u, 5u, 0), (20021u, 1u, 0)], song.FirstAwardArray.Select(Fields));
        Assert.Equal([(1u, 100u, 0)], song.AwardArray.Select(Fields));
        // A reward that has been read is kept, and later reads return the same array.
        Assert.Same(song.FirstAwardArray, song.FirstAwardArray);
    }

    [Fact]
    public void An_empty_song_reward_is_read_again_once_the_cell_is_filled()
    {
        // Unlike a filled reward, an empty result is not kept for good: the next read parses the
        // cell again, so a row read too early still gets its reward later.
        var song = new Item_t_traincamp_music { f_Award = "" };
        Assert.Empty(song.AwardArray);

        song.f_Award = "7,1,0";
        Assert.Equal([(7u, 1u, 0)], song.AwardArray.Select(Fields));
    }

    [Fact]
    public void Album_targets_pair_each_s_grade_count_with_the_reward_of_each_sex()
    {
        // The cells are matched by position: the third count, 5, goes with the third male and the
        // third female reward. The first two rewards are the same for both sexes, the third
        // differs (10002 and 10012).
        var targets = Config_t_traincamp_album.Instance!.GetConfig(101)!.TargetRewardArray;

        Assert.Equal([(byte)1, (byte)3, (byte)5], targets.Select(t => t.targetNumb));
        Assert.Equal([(1u, 500u, 0), (3u, 20u, 0), (10002u, 1u, 0)], targets.Select(t => Fields(t.maleRewardItem)));
        Assert.Equal([(1u, 500u, 0), (3u, 20u, 0), (10012u, 1u, 0)], targets.Select(t => Fields(t.femaleRewardItem)));
    }

    [Fact]
    public void An_album_target_without_a_reward_gets_an_empty_grant_and_a_log_line()
    {
        using var log = new LogRecorder();
        // There are two conditions but one reward per sex. The number of targets follows the
        // conditions, so the second target, for count 3, finds no reward and gets a grant of zeros
        // instead of null or an exception.
        var album = new Item_t_traincamp_album { f_AlbumID = 9, f_RewardConditions = "1|3", f_RewardMale = "1,5,0", f_RewardFemale = "2,5,0" };

        var targets = album.TargetRewardArray;

        Assert.Equal(2, targets.Length);
        Assert.Equal((0u, 0u, 0), Fields(targets[1].maleRewardItem));
        Assert.Equal((0u, 0u, 0), Fields(targets[1].femaleRewardItem));
        Assert.Contains(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData(1u, SceneType.Main, "Atlas_01")]
    [InlineData(101u, SceneType.Wait, "WaitRoom_01")]
    [InlineData(203u, SceneType.Dance, "Dance_03")]
    public void Scene_params_carry_the_rows_type_and_resource(uint id, SceneType type, string name)
    {
        // The result is a nullable value, null for an unknown id, hence the Value. The utility
        // name is not a cell of its own here but the resource name with "_utility" added:
        // "Dance_03" gives "Dance_03_utility".
        var param = Config_t_scene.Instance!.GetSceneParamByID(id)!.Value;

        Assert.Equal(type, param.type);
        Assert.Equal(name, param.name);
        Assert.Equal(name + "_utility", param.utility_name);
        Assert.Null(param.extend);
    }

    [Fact]
    public void An_unknown_scene_gives_nothing_and_is_logged()
    {
        using var log = new LogRecorder();
        Assert.Null(Config_t_scene.Instance!.GetSceneParamByID(999));
        // The id has to be in the message, so that a reader of the log can tell which scene was
        // asked for.
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("999", StringComparison.Ordinal));
    }

    [Fact]
    public void Scene_lists_by_type_keep_row_order() =>
        Assert.Equal(["WaitRoom_01", "WaitRoom_02", "WaitRoom_03"],
            Config_t_scene.Instance!.GetSceneListByType(SceneType.Wait).Select(r => r.f_Resources));
}
