/*
 * Tests how localization CSV files become text bundles, and whether the repository's own texts fit
 * together. The first two tests build small content folders and read back the bundles or the error
 * log. The others read the repository's CSV files, or the shared build of them, and look for
 * clashing keys, missing translations and letters the font lacks. Tests that look up words feed
 * joined CSV bytes through the static Localization.LoadFunction, so that hook is global state
 * which Dispose has to clear.
 */
using System.Text;
using Corvale.Content;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.Content;

/// <summary>
/// Localization is static, so the class joins a collection: xUnit does not run tests of one
/// collection in parallel, and another member cannot swap the language or the texts midway.
/// </summary>
[Collection(ClientStateCollection.Name)]
public sealed class LocalizationTextsTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-texts-").FullName;

    public void Dispose()
    {
        // The hook would otherwise outlive the test and keep serving its texts to the next user of
        // Localization.
        Localization.LoadFunction = null;
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Reads a bundle back through the engine's own loader, so a bundle that was written but cannot
    /// be loaded fails here with its error. The asset inside carries the same name as the bundle.
    /// </summary>
    private static string Text(string resourceRoot, string bundle)
    {
        var b = AssetBundle.LoadFromFile(Path.Combine(resourceRoot, $"localize/text/{bundle}.u"), out var error);
        Assert.Null(error);
        return Assert.IsType<TextAsset>(b!.Load(bundle, AssetKinds.Text)).Text;
    }

    [Fact]
    public void The_tables_texts_join_the_configuration_texts_and_a_file_without_a_header_is_left_out()
    {
        var texts = Path.Combine(_dir, "content", "texts");
        Directory.CreateDirectory(texts);
        // This source starts with a UTF-8 byte order mark and has no final newline. The joined
        // text expected below has lost the mark and gained the newline, so neither can spoil a
        // header or run two rows together.
        File.WriteAllBytes(Path.Combine(texts, "tables.csv"), [0xEF, 0xBB, 0xBF, .. "KEY,Chinese,English\n物品,物品,Item"u8.ToArray()]);
        File.WriteAllText(Path.Combine(texts, "configlocalization.csv"), "KEY,English,Chinese\nmore,More,更多\n");
        // The first row is already data, with no KEY header to say which column is which language.
        // The file is therefore dropped with an error, and no bundle is made for it.
        File.WriteAllText(Path.Combine(texts, "uilabellocalization.csv"), "确定,确定,OK\n");
        using var log = new LogRecorder();

        var builder = new ContentBuilder(Path.Combine(_dir, "content"), Path.Combine(_dir, "out"), new ContentBuildOptions());
        builder.Build();

        Assert.Equal(["localize/text/configlocalization.u"], builder.BundleNames);
        // The tables' rows follow the configuration rows with their own header kept in the middle,
        // since the two sources order their language columns differently.
        Assert.Equal("KEY,English,Chinese\nmore,More,更多\nKEY,Chinese,English\n物品,物品,Item\n", Text(builder.ResourceRoot, "configlocalization"));
        Assert.True(log.Contains("uilabellocalization.csv", LogLevel.Error));
    }

    [Fact]
    public void A_key_that_two_sources_of_one_bundle_give_different_words_is_logged_by_name()
    {
        var texts = Path.Combine(_dir, "content", "texts");
        Directory.CreateDirectory(texts);
        // The part between the dots, mall or social, only tells sources apart; both feed the
        // uilabellocalization bundle. Their columns are in different order, so values have to be
        // compared by language: 推荐 is 推荐 in Chinese in both, but Featured against Meet in English.
        File.WriteAllText(Path.Combine(texts, "uilabellocalization.mall.csv"), "KEY,Chinese,English\n推荐,推荐,Featured\n确定,确定,OK\n");
        File.WriteAllText(Path.Combine(texts, "uilabellocalization.social.csv"), "KEY,English,Chinese\n\"OK\",确定,确定\n推荐,Meet,推荐\n");
        using var log = new LogRecorder();

        new ContentBuilder(Path.Combine(_dir, "content"), Path.Combine(_dir, "out"), new ContentBuildOptions()).Build();

        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.Contains(errors, m => m.Contains("\"推荐\" reads \"Featured\" in uilabellocalization.mall.csv but \"Meet\" in uilabellocalization.social.csv", StringComparison.Ordinal));
        // The key 确定 stands only in the first file and the key OK only in the second. Sharing
        // words across different keys is no clash.
        Assert.DoesNotContain(errors, m => m.Contains("确定", StringComparison.Ordinal));
    }

    [Fact]
    public void No_key_of_the_repository_texts_means_two_things_in_one_bundle()
    {
        // Files are grouped by the bundle they end up in. Only the .csv ending is cut off before
        // BundleOf, so a name such as uilabellocalization.mall still reaches it with its middle
        // part.
        var sources = Directory.GetFiles(RepositoryRoot.Combine(["content", "texts"]), "*.csv")
            .GroupBy(f => LocalizationTexts.BundleOf(Path.GetFileNameWithoutExtension(f).ToLowerInvariant()));
        foreach (var bundle in sources)
        {
            Assert.Empty(LocalizationTexts.Clashes(bundle.Order(StringComparer.Ordinal).Select(f => (f, File.ReadAllText(f)))));
        }
    }

    [Fact]
    public void No_key_of_the_repository_texts_means_two_things_in_the_table_the_bundles_make()
    {
        // The client joins the four bundles in the order they arrive and the later row of a key wins: a key two
        // bundles word differently reads one way or the other from one start to the next.
        var sources = Directory.GetFiles(RepositoryRoot.Combine(["content", "texts"]), "*.csv").Order(StringComparer.Ordinal);

        Assert.Empty(LocalizationTexts.Clashes(sources.Select(f => (f, File.ReadAllText(f)))));
    }

    [Theory]
    [InlineData("Notice", "提示")]
    [InlineData("Hint", "提示")]
    [InlineData("Are you sure to end the game?", "确定要结束游戏吗？")]
    public void The_english_keys_the_client_looks_up_read_in_chinese(string key, string chinese)
    {
        // A key without a row shows as it stands: an English key then reads English in every language.
        var joined = string.Concat(Directory.GetFiles(RepositoryRoot.Combine(["content", "texts"]), "*.csv")
            .Order(StringComparer.Ordinal).Select(f => File.ReadAllText(f).TrimEnd('\n') + "\n"));
        var bytes = Encoding.UTF8.GetBytes(joined);
        // The argument is ignored, so whatever path Localization asks for it receives the joined
        // table.
        Localization.LoadFunction = _ => bytes;

        Localization.Language = "Chinese";

        Assert.Equal(chinese, Localization.Get(key));
    }

    [Fact]
    public void The_sample_font_draws_every_letter_of_the_repository_texts()
    {
        var content = RepositoryRoot.Combine("content");
        var font = FontCoverage.Of([File.ReadAllBytes(Path.Combine(content, "fonts", "font_zhenghei.ttf"))]);

        // Layout files are scanned along with the texts, since they can hold words too. Runes are
        // used rather than chars so that a letter outside the basic plane counts as one code
        // point, and control characters such as newlines are skipped. A gap is reported once per
        // file, in the form "name.csv: U+63D0".
        var blank = Directory.GetFiles(Path.Combine(content, "texts"), "*.csv")
            .Concat(Directory.GetFiles(Path.Combine(content, "layouts"), "*.json", SearchOption.AllDirectories))
            .SelectMany(f => File.ReadAllText(f).EnumerateRunes().Where(r => r.Value >= ' ' && !font.Covers(r.Value))
                .Select(r => $"{Path.GetFileName(f)}: U+{r.Value:X4}"))
            .Distinct();

        Assert.Empty(blank);
    }

    [Fact]
    public void Repository_texts_fill_the_four_text_bundles_with_the_keys_the_client_uses()
    {
        var builder = SampleContent.Repository;

        var joined = new StringBuilder();
        foreach (var name in LocalizationTexts.BundleNames)
        {
            Assert.Contains($"localize/text/{name}.u", builder.BundleNames);
            // The texts must be in the built-in folder as well as among the server's resources.
            Assert.True(File.Exists(Path.Combine(builder.BuiltInDir, $"localize/text/{name}.u")), name + " ships with the app");
            var text = Text(builder.ResourceRoot, name);
            Assert.StartsWith("KEY,Chinese,English,Bengali,Tamil,Hindi\n", text);
            // The four bundles are strung together, headers included, as one table for the lookups
            // below.
            joined.Append(text);
        }

        // Table texts travel inside another bundle, so their source gets none of its own.
        Assert.DoesNotContain("localize/text/tables.u", builder.BundleNames);
        var bytes = Encoding.UTF8.GetBytes(joined.ToString());
        Localization.LoadFunction = _ => bytes;
        // The header occurs four times in the joined text, yet each language may be listed only
        // once.
        Assert.Equal(["Chinese", "English", "Bengali", "Tamil", "Hindi"], Localization.KnownLanguages);
        Localization.Language = "English";
        Assert.Equal("Loading a resource failed. Load it again? Resource: {0}", Localization.Get("资源加载失败，是否重新加载？资源名：{0}"));
        // Key and value both contain a line break, which has to survive the CSV form.
        Assert.Equal("{0}\nError: unknown", Localization.Get("{0}\n错误:未知"));
        Assert.Equal("Unknown error", Localization.Get("1"));
        Assert.Equal("OK", Localization.Get("确定"));
        Assert.Equal("Short Crop", Localization.Get("男款发型1"));
        // Now the other direction: these keys are English, and only a row of their own makes them
        // read in Chinese.
        Localization.Language = "Chinese";
        Assert.Equal("已是最新版本！", Localization.Get("The latest version!"));
        Assert.Equal("检查完成！", Localization.Get("Check completed!"));
    }
}
