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

    /// <summary>The most a scrolled list's frame may take at the median (a frame is 16.7 ms at 60 fps).</summary>
    public const double ScrollFrameGoalMs = 0.5;

    /// <summary>
    /// Scrolls a list for <paramref name="passes"/> passes of <paramref name="frames"/> frames paced at 60 fps, the
    /// direction flipped after each pass, every frame's cells checked; returns the frames after the first pass that
    /// allocated (pass/frame:bytes) and the median work of those frames. The first pass may allocate: a row's first
    /// refill makes what it shows for the first time.
    /// </summary>
    public static (List<string> Allocating, double MedianMs) ScrollPasses(int passes, int frames, Action frame, Action check, Action flip)
    {
        var allocating = new List<string>();
        var times = new List<double>();
        var next = System.Diagnostics.Stopwatch.GetTimestamp();
        for (var pass = 0; pass < passes; pass++)
        {
            for (var f = 0; f < frames; f++)
            {
                BenchGoal.Pace(ref next);
                var before = GC.GetAllocatedBytesForCurrentThread();
                var start = System.Diagnostics.Stopwatch.GetTimestamp();
                frame();
                var ms = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                if (pass > 0)
                {
                    times.Add(ms);
                    if (allocated != 0)
                    {
                        allocating.Add($"{pass}/{f}:{allocated}");
                    }
                }

                check();
            }

            flip();
        }

        times.Sort();
        return (allocating, times.Count > 0 ? times[times.Count / 2] : double.NaN);
    }

    /// <summary>Fails the set-up when the scrolled frames allocated or their median missed the goal.</summary>
    public static void HoldScroll(string what, List<string> allocating, double medianMs)
    {
        Console.WriteLine($"// {what}: scrolled frame median {medianMs:0.000} ms at 60 fps (goal {ScrollFrameGoalMs} ms)");
        if (allocating.Count > 0)
        {
            throw new InvalidOperationException($"{allocating.Count} scrolled frames allocated (pass/frame:bytes): {string.Join(' ', allocating.Take(40))}");
        }

        if (!(medianMs <= ScrollFrameGoalMs))
        {
            throw new InvalidOperationException($"{what}: the median scrolled frame took {medianMs:0.000} ms; the goal is {ScrollFrameGoalMs} ms");
        }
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
