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

/// <summary>What the window benchmarks stand on: the event bus, the UI root with the shared atlas, the network and the client hub, and a window package written from the content's layouts.</summary>
internal static class BenchWindows
{
    /// <summary>Starts the modules the windows need (call after the headless host is made).</summary>
    public static void Start()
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
    }

    /// <summary>The network and the client hub (after the tables the managers read are in).</summary>
    public static void StartClient()
    {
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        var client = new ClientModule();
        AppInterface.ClientModule = client;
        client.Start();
    }

    /// <summary>Writes the package <paramref name="package"/> of these templates of content/layouts/{package} where the built-in bundles are read.</summary>
    public static void WritePackage(string package, params string[] templates)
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
}
