/*
 * Checks that publishing a second content version leaves the first in place, and that a folder
 * already published is refused. Both tests first make a full build with default options, which
 * lands in server/res, and then call ContentPublisher.Publish on the same output directory with
 * other content. File snapshots taken between the two steps are compared with the disk afterwards.
 * xUnit creates a new instance for each test, so each one works in its own temp directory, which
 * Dispose removes.
 */
using System.Text.Json;
using Corvale.Content;

namespace Corvale.Tools.Tests.Content;

public sealed class ContentPublisherTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-publish-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The text goes into both the folder name and the one English cell, so "Hello" and "Howdy"
    /// give two source folders side by side whose builds differ.
    /// </summary>
    private string Content(string hello)
    {
        var content = Path.Combine(_dir, "content-" + hello);
        Directory.CreateDirectory(Path.Combine(content, "texts"));
        File.WriteAllText(Path.Combine(content, "texts", "Localization.csv"), $"key,English\nhello,{hello}\n");
        return content;
    }

    /// <summary>
    /// Keys are paths relative to dir, so two snapshots of one folder can be compared key by key.
    /// </summary>
    private static Dictionary<string, byte[]> Snapshot(string dir) =>
        Directory.GetFiles(dir, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(dir, f), File.ReadAllBytes);

    private static string FolderNamed(string outDir) =>
        JsonDocument.Parse(File.ReadAllText(Path.Combine(outDir, "server", ContentBuilder.PackageInfoName))).RootElement.GetProperty("folder").GetString()!;

    [Fact]
    public void A_published_version_gets_its_own_folder_and_the_package_info_names_it_while_the_old_one_and_the_built_in_assets_stay()
    {
        var outDir = Path.Combine(_dir, "out");
        new ContentBuilder(Content("Hello"), outDir, new ContentBuildOptions()).Build();
        var oldServer = Snapshot(Path.Combine(outDir, "server", "res"));
        var builtIn = Snapshot(Path.Combine(outDir, "builtin"));

        ContentPublisher.Publish(Content("Howdy"), outDir, new ContentBuildOptions { Folder = "res2" });

        Assert.Equal("res2", FolderNamed(outDir));
        // The key sets are compared as well, because the byte check below walks only the old files
        // and would miss an added one.
        Assert.Equal(oldServer.Keys.Order(), Snapshot(Path.Combine(outDir, "server", "res")).Keys.Order());
        Assert.All(oldServer, kv => Assert.Equal(kv.Value, File.ReadAllBytes(Path.Combine(outDir, "server", "res", kv.Key))));
        Assert.All(builtIn, kv => Assert.Equal(kv.Value, File.ReadAllBytes(Path.Combine(outDir, "builtin", kv.Key))));
        var root = Path.Combine(outDir, "server", "res2", "AssetBundle", ContentBuilder.Platform);
        Assert.NotEqual(File.ReadAllText(Path.Combine(outDir, "server", "res", "AssetBundle", ContentBuilder.Platform, "version.dat")),
            File.ReadAllText(Path.Combine(root, "version.dat")));
        Assert.All(ContentBuilder.ListFileNames, list => Assert.True(File.Exists(Path.Combine(root, list))));
        // Publishing must leave nothing else at the top of the output, such as a work folder.
        Assert.Equal(["builtin", "server"], Directory.GetFileSystemEntries(outDir).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void A_folder_that_is_published_already_is_refused_and_left_as_it_is()
    {
        var outDir = Path.Combine(_dir, "out");
        new ContentBuilder(Content("Hello"), outDir, new ContentBuildOptions()).Build();
        var before = Snapshot(Path.Combine(outDir, "server"));

        // Default options name the folder "res" again, which the first build has already filled.
        Assert.Throws<IOException>(() => ContentPublisher.Publish(Content("Howdy"), outDir, new ContentBuildOptions()));

        var after = Snapshot(Path.Combine(outDir, "server"));
        Assert.Equal(before.Keys.Order(), after.Keys.Order());
        Assert.All(before, kv => Assert.Equal(kv.Value, after[kv.Key]));
        Assert.Equal("res", FolderNamed(outDir));
    }
}
