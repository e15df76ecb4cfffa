using System.Text.Json;
using Corvale.Content;
using Corvale.Content.Models;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

/// <summary>
/// Every asset the sample tables (and the game's fixed clip and background names) name is in one of the built resource lists, so
/// no window or dance asks for a bundle that is not there.
/// </summary>
public sealed class ContentNamesTests : IClassFixture<ContentNamesTests.Built>
{
    private readonly Built _built;

    public ContentNamesTests(Built built) => _built = built;

    /// <summary>The repository's content, built once for the class.</summary>
    public sealed class Built : IDisposable
    {
        public Built()
        {
            Folder = Path.Combine(Path.GetTempPath(), "corvale-content-names-" + Guid.NewGuid().ToString("N"));
            var builder = new ContentBuilder(RepositoryRoot.Combine("content"), Folder, new ContentBuildOptions());
            builder.Build();
            Listed = ContentBuilder.ListFileNames
                .SelectMany(list => File.ReadAllText(Path.Combine(builder.ResourceRoot, list)).Split(';', StringSplitOptions.RemoveEmptyEntries))
                .Select(entry => entry.Split(',')[0])
                .ToHashSet(StringComparer.Ordinal);
        }

        public string Folder { get; }

        public HashSet<string> Listed { get; }

        public void Dispose() => Directory.Delete(Folder, recursive: true);
    }

    private static IEnumerable<JsonElement> Rows(string table)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(RepositoryRoot.Combine("content", "tables", table + ".json")));
        return [.. doc.RootElement.EnumerateArray().Select(r => r.Clone())];
    }

    private static string Text(JsonElement row, string column) => row.GetProperty(column).GetString() ?? "";

    // Bundle names are lower case, as the game asks for them.
    public static TheoryData<string, string, string> Rules() => new()
    {
        { "t_item", "f_IconName", "image/itemicon/{0}.u" },
        { "t_head_icon", "f_IconName", "image/headicon/{0}.u" },
        { "t_music", "f_Icon", "image/songicon/{0}.u" },
        { "t_music", "f_Resources", "audio/music/{0}.u" },
        { "t_music", "f_NodeFile", "assetdata/music/{0}_asset.u" },
        { "t_scene", "f_Icon", "image/stageicon/{0}.u" },
        { "t_scene", "f_Resources", "model/{0}.u" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void Every_name_a_table_column_gives_is_a_listed_bundle(string table, string column, string bundle)
    {
        var missing = new List<string>();
        foreach (var row in Rows(table))
        {
            var name = Text(row, column);
            if (column == "f_NodeFile")
            {
                name = Corvale.Game.Resources.Item_t_music.SongDataNameOf(name);
            }

            if (name.Length == 0)
            {
                continue;
            }

            var expected = column == "f_Resources" && table == "t_scene"
                ? SceneBundles(row.GetProperty("f_SceneType").GetInt32(), name)
                : [string.Format(System.Globalization.CultureInfo.InvariantCulture, bundle, name.ToLowerInvariant())];
            missing.AddRange(expected.Where(b => !_built.Listed.Contains(b)));
        }

        Assert.True(missing.Count == 0, $"{table}.{column} names bundles no list holds: {string.Join(", ", missing)}");
    }

    // A dance stage is one model; the capital and the wait scenes are a model and its utility twin.
    private static string[] SceneBundles(int type, string name) => type == 3
        ? [$"model/stage/{name.ToLowerInvariant()}.u"]
        : [$"model/social/{name.ToLowerInvariant()}.u", $"model/social/{name.ToLowerInvariant()}{StageModels.UtilitySuffix}.u"];

    [Fact]
    public void Every_background_the_windows_load_is_a_listed_bundle()
    {
        // Bundle paths are matched without case; the lists hold them in lower case.
        var missing = Corvale.Game.Ui.UIDefined.BackgroundNames
            .Select(name => new Corvale.Game.Resources.ImageAssetItem(Corvale.Game.Ui.UIDefined.Str_BGTxFolderName, name).FullPath.ToLowerInvariant())
            .Where(bundle => !_built.Listed.Contains(bundle));
        Assert.Empty(missing);
    }

    [Fact]
    public void Every_clip_the_game_names_is_listed_for_both_sexes()
    {
        string[] clips = ["idle", "zou", "paobu", .. CharacterClips.TryOnNames];
        var missing = from sex in new[] { "boy", "girl" }
                      from clip in clips
                      let bundle = $"animation/{sex}/{clip}.u"
                      where !_built.Listed.Contains(bundle)
                      select bundle;
        Assert.Empty(missing);
    }
}
