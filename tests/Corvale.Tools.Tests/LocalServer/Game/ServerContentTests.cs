using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>What the server checks requests by, read from the built bundles as from the table files.</summary>
public sealed class ServerContentTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-server-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Fact]
    public void The_built_bundles_give_the_same_songs_stages_and_camp_as_the_table_files()
    {
        var builder = SampleContent.Repository;

        var built = ServerContent.FromResources(builder.ServerDir);
        var source = ServerContent.FromFolder(Path.Combine(builder.Source, "tables"));
        Assert.True(built.HasSongs);
        foreach (byte mode in new byte[] { 1, 2, 3, 4 })
        {
            Assert.Equal(source.SongsOf(mode), built.SongsOf(mode));
        }

        Assert.Equal([201u, 202u, 203u], built.DanceStages);
        Assert.Equal(source.CampMusic.Count, built.CampMusic.Count);
        Assert.Equal(500u, built.AssistBonus);
        // Hidden songs are no songs; a mode a song does not list is refused.
        Assert.False(built.SongAllows(1007, 1));
        Assert.False(built.SongAllows(1006, 1));
        Assert.True(built.SongAllows(1006, 2));
    }

    [Fact]
    public void With_versions_published_beside_each_other_the_server_judges_by_the_one_the_package_info_names()
    {
        string Content(string name, params int[] stages)
        {
            var dir = Path.Combine(_dir, name);
            Directory.CreateDirectory(Path.Combine(dir, "tables"));
            var rows = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(Path.Combine(SampleContent.Repository.Source, "tables", "t_scene.json")))!.AsArray();
            var kept = new System.Text.Json.Nodes.JsonArray([.. rows.Where(r => (int)r!["f_SceneType"]! != 3 || stages.Contains((int)r["f_SceneID"]!)).Select(r => r!.DeepClone())]);
            File.WriteAllText(Path.Combine(dir, "tables", "t_scene.json"), kept.ToJsonString());
            return dir;
        }

        var outDir = Path.Combine(_dir, "out");
        new Corvale.Content.ContentBuilder(Content("v1", 201, 202, 203), outDir, new Corvale.Content.ContentBuildOptions()).Build();
        Assert.Equal([201u, 202u, 203u], ServerContent.FromResources(Path.Combine(outDir, "server")).DanceStages);

        // Enumerated in any order, the old folder could come first; the package info says which one is current.
        Corvale.Content.ContentPublisher.Publish(Content("v2", 202), outDir, new Corvale.Content.ContentBuildOptions { Folder = "a-new" });
        Assert.Equal([202u], ServerContent.FromResources(Path.Combine(outDir, "server")).DanceStages);
    }

    [Fact]
    public void Every_camp_song_has_the_maximum_scores_of_its_mode_that_its_grade_targets_are_shares_of()
    {
        var builder = SampleContent.Repository;
        var built = ServerContent.FromResources(builder.ServerDir);
        var songs = Corvale.Game.Resources.Config_t_music.FromJson(File.ReadAllText(Path.Combine(builder.Source, "tables", "t_music.json")))!;

        Assert.NotEmpty(built.CampMusic);
        foreach (var camp in built.CampMusic)
        {
            var music = built.SongData!(songs.GetConfig(camp.f_MusicID)!.SongDataName).Music!;
            var totals = camp.f_MusicMode switch
            {
                1 => music.TotalScoreVos,
                2 => music.TotalScoreBubble,
                3 => music.TotalScoreQuellan,
                _ => music.TotalScoreTrack,
            };

            // One maximum per difficulty, each a perfect play's score: a harder chart holds more notes.
            var what = $"camp song {camp.f_AlbumID}/{camp.f_MusicIndex} (song {camp.f_MusicID}, mode {camp.f_MusicMode})";
            Assert.True(totals.Length == 3, what);
            Assert.True(totals[0] > 0 && totals[0] <= totals[1] && totals[1] <= totals[2], $"{what}: {string.Join(", ", totals)}");
        }
    }

    [Fact]
    public void Without_readable_tables_nothing_is_checked()
    {
        File.WriteAllText(Path.Combine(_dir, "t_music.json"), "{ not a table");
        var content = ServerContent.FromFolder(_dir);
        Assert.False(content.HasSongs);
        Assert.True(content.SongAllows(4242, 3));
        Assert.True(content.IsDanceStage(7));
        Assert.Empty(content.SongsOf(1));
    }
}
