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
