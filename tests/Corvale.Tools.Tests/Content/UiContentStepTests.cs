/*
 * Builds one content folder that mixes good and faulty layouts and atlases, then checks where each
 * ended up. Layouts are bundled by the folder they lie in, an atlas gets a bundle of its own, and
 * layouts under builtin are shipped as loose files. Faulty input must not stop the build; the test
 * looks for messages in the log instead.
 */
using Corvale.Content;
using Corvale.Engine.Assets;
using Corvale.Engine.Diagnostics;

namespace Corvale.Tools.Tests.Content;

public sealed class UiContentStepTests : IDisposable
{
    private static readonly byte[] Png1x1 = Convert.FromBase64String(
        "iVBORw0KGgoAAAANSUhEUgAAAAEAAAABCAYAAAAfFcSJAAAADUlEQVR42mP8z8DwHwAFBQIAX8jx0gAAAABJRU5ErkJggg==");

    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-ui-content-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// The path is relative to the content folder, and missing folders are created on the way.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = Path.Combine(_dir, "content", relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text);
    }

    [Fact]
    public void Layouts_go_into_their_package_bundle_atlases_into_their_own_and_start_up_layouts_ship_as_files()
    {
        Write("layouts/ui_message/ui_message_box.json", """{ "name": "ui_message_box" }""");
        Write("layouts/ui_message/ui_message_tips.json", """{ "name": "ui_message_tips" }""");
        Write("layouts/builtin/ui_before_login.json", """{ "name": "ui_before_login" }""");
        // Invalid JSON, and the only layout in its package. Once it is skipped nothing is left for
        // ui_bag, so no such bundle may appear.
        Write("layouts/ui_bag/broken.json", "{oops");
        // Lies directly under layouts, so there is no folder name to take a bundle from.
        Write("layouts/stray.json", "{}");
        Write("ui/atlas_common.json", """{ "sprites": [] }""");
        File.WriteAllBytes(Path.Combine(_dir, "content", "ui", "atlas_common.png"), Png1x1);
        // A description with no picture beside it; the build has to get past it.
        Write("ui/lonely.json", "{}");
        using var rec = new LogRecorder();

        var builder = new ContentBuilder(Path.Combine(_dir, "content"), Path.Combine(_dir, "out"), new ContentBuildOptions());
        builder.Build();

        Assert.Contains("ui/ui_message.u", builder.BundleNames);
        Assert.Contains("ui/atlas_common.u", builder.BundleNames);
        Assert.DoesNotContain("ui/ui_bag.u", builder.BundleNames);
        Assert.DoesNotContain("ui/builtin.u", builder.BundleNames);
        Assert.True(rec.Contains("Layout skipped"));
        Assert.True(rec.Contains("not in a package folder"));

        // Read from the built-in folder, which shows that this package ships with the app.
        var message = AssetBundle.LoadFromFile(Path.Combine(builder.BuiltInDir, "ui", "ui_message.u"))!;
        Assert.Equal(ContentBuilder.LayoutKind, message.Assets.Single(a => a.Name == "ui_message_box").Kind);
        Assert.Equal(2, message.Assets.Count);
        message.Unload(true);

        var atlas = AssetBundle.LoadFromFile(Path.Combine(builder.ResourceRoot, "ui", "atlas_common.u"))!;
        // The JSON and the PNG come out as a single asset of the atlas kind, not as two.
        Assert.Equal([Corvale.Game.Resources.UIAtlasAsset.AtlasKind], atlas.Assets.Select(a => a.Kind));
        atlas.Unload(true);

        var builtInLayout = Path.Combine(builder.BuiltInDir, ContentBuilder.BuiltInResourcesFolder, "ui_before_login.json");
        // The loose file must hold the source text unchanged.
        Assert.Equal("""{ "name": "ui_before_login" }""", File.ReadAllText(builtInLayout));
    }
}
