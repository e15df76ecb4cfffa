using Corvale.Engine.Assets;
using Corvale.Engine.Render;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>The game's UI on a headless host as the window benchmarks set it up, and the bundles they write beside it.</summary>
internal static class BenchUi
{
    /// <summary>The event module, the layout types, the shared atlas of the content folder and the UI root; returns the event module.</summary>
    public static EventModule StartUi()
    {
        BundleLoader.HotPatching = static () => false;
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        GameUi.RegisterTypes();
        var png = RepositoryRoot.Combine("content", "ui", "atlas_common.png");
        var texture = TextureRegistry.Register("atlas_common", File.ReadAllBytes(png))!;
        UiAtlas.Register(UiAtlas.FromJson("atlas_common", texture.Id, File.ReadAllText(Path.ChangeExtension(png, ".json")))!);
        GameUi.EnsureRoot();
        return events;
    }

    /// <summary>The client hub on a network that connects nowhere (after the tables its managers read are set).</summary>
    public static ClientSystemManager StartClient()
    {
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        var client = new ClientModule();
        AppInterface.ClientModule = client;
        client.Start();
        return AppInterface.ClientHub!;
    }

    /// <summary>The UI package <paramref name="package"/> holding the content folder's layouts of <paramref name="templates"/>.</summary>
    public static void WriteLayoutPackage(string package, params string[] templates)
    {
        var writer = new BundleWriter();
        foreach (var template in templates)
        {
            var json = File.ReadAllBytes(RepositoryRoot.Combine("content", "layouts", package, template + ".json"));
            writer.Add(template, UILayoutAsset.KindName, template + ".json", json);
        }

        var path = Path.Combine(Corvale.Engine.Storage.AppPaths.BuiltInAssetsPath, "ui", package + ".u");
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, writer.ToBytes());
    }

    /// <summary>Pictures as the content build makes them: a small grey picture in a bundle of its own each, under image/{folder}.</summary>
    public static void WritePictures(IEnumerable<(string Folder, string Name)> pictures)
    {
        var rgba = new byte[8 * 8 * 4];
        Array.Fill(rgba, (byte)200);
        var png = PngWriter.Encode(8, 8, rgba);
        foreach (var (folder, name) in pictures)
        {
            var path = Path.Combine(Corvale.Engine.Storage.AppPaths.BuiltInAssetsPath, "image", folder, name.ToLowerInvariant() + ".u");
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, new BundleWriter().Add(name, AssetKinds.Texture, name + ".png", png).ToBytes());
        }
    }
}
