using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.App;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;

namespace Corvale.Bench.Resources;

/// <summary>
/// The update download of 200 bundles of mixed sizes from the loopback resource server, against a plain
/// HttpClient fetch of the same files with the same concurrency (10) that also writes them to disk.
/// FrameMs 0 steps frames as fast as possible; 16 paces them like a 60 fps window.
/// </summary>
[MemoryDiagnoser]
public class BundleDownloadBenchmarks
{
    private const int BundleCount = 200;
    private static readonly int[] Sizes = [2 * 1024, 16 * 1024, 64 * 1024, 256 * 1024];

    private string _dir = "";
    private StaticHttpServer? _server;
    private readonly List<string> _names = [];
    private HttpClient? _plain;

    /// <summary>Time of the check phase and frames stepped in the last run, for reading the figures.</summary>
    public long CheckMs { get; private set; }

    public int Frames { get; private set; }

    [Params(0, 16)]
    public int FrameMs { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _dir = Directory.CreateTempSubdirectory("corvale-bench-").FullName;
        var root = Path.Combine(_dir, "www", "res", "AssetBundle", "Android");
        Directory.CreateDirectory(root);
        var list = new StringBuilder();
        var random = new Random(7);
        for (var i = 0; i < BundleCount; i++)
        {
            var name = $"data/b{i:D3}.u";
            var payload = new byte[Sizes[i % Sizes.Length]];
            random.NextBytes(payload);
            var bytes = new BundleWriter().Add("blob", AssetKinds.Bytes, "blob.bin", payload).ToBytes();
            Directory.CreateDirectory(Path.Combine(root, "data"));
            File.WriteAllBytes(Path.Combine(root, name), bytes);
            list.Append(CultureInfo.InvariantCulture, $"{name},{MD5.GetByteMd5String(bytes)},{bytes.Length},1;");
            _names.Add(name);
        }

        File.WriteAllText(Path.Combine(root, "main.dat"), list.ToString());
        File.WriteAllText(Path.Combine(root, "art.dat"), "");
        File.WriteAllText(Path.Combine(root, "music.dat"), "");
        File.WriteAllText(Path.Combine(root, "listinfo.dat"), $"{list.Length};0;0");
        File.WriteAllText(Path.Combine(root, "version.dat"), "1.1.1");

        var builtIn = Path.Combine(_dir, "builtin");
        Directory.CreateDirectory(builtIn);
        foreach (var f in BundleDownloader.ListFileNames)
        {
            File.WriteAllText(Path.Combine(builtIn, f), "");
        }

        File.WriteAllText(Path.Combine(builtIn, "version.dat"), "0.0.0");
        AppPaths.BuiltInAssetsPath = builtIn;
        AppPaths.PersistentDataPath = Path.Combine(_dir, "persistent");
        Application.Version = "1.0.0";
        _server = new StaticHttpServer(Path.Combine(_dir, "www"), 0).Start();
        var config = PackageConfig.Parse($$"""{"list":[{"package":0,"ftpServer":"{{_server.BaseUrl}}"}]}""");
        config.Init();
        config.currentPackageInfo!.versionDay = "res";
        PackageConfig.Singleton = config;
        var prefs = new Preferences(Path.Combine(_dir, "prefs.json"));
        BundleDownloader.PreferenceStore = () => prefs;
        _plain = new HttpClient();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _server?.Dispose();
        _plain?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [IterationSetup(Target = nameof(PlainHttpClient))]
    public void ClearCache()
    {
        var cache = Path.Combine(_dir, "persistent");
        if (Directory.Exists(cache))
        {
            Directory.Delete(cache, recursive: true);
        }

        var plain = Path.Combine(_dir, "plain");
        if (Directory.Exists(plain))
        {
            Directory.Delete(plain, recursive: true);
        }
    }

    [Benchmark(Baseline = true)]
    public async Task PlainHttpClient()
    {
        var target = Path.Combine(_dir, "plain");
        await Parallel.ForEachAsync(_names, new ParallelOptions { MaxDegreeOfParallelism = BundleDownloader.MaxDownloadThreadsCount },
            async (name, token) =>
            {
                var bytes = await _plain!.GetByteArrayAsync(_server!.BaseUrl + "/res/AssetBundle/Android/" + name, token);
                var path = Path.Combine(target, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                await File.WriteAllBytesAsync(path, bytes, token);
            });
    }

    /// <summary>An empty cache and a finished update check (not measured), so the benchmark times the downloads alone.</summary>
    [IterationSetup(Target = nameof(BundleDownloaderUpdate))]
    public void ClearCacheAndCheck()
    {
        ClearCache();
        BundleDownloader.Abandon();
        _loop = new EngineLoop(new ManualClock());
        var downloader = BundleDownloader.Instance;
        downloader.CheckAsync(BundleDownloader.DownloadStyle.DownloadPartial);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        Pump(_loop, () => downloader.CurrentStage is BundleDownloader.Stage.CheckSucceed or BundleDownloader.Stage.CheckFailed);
        CheckMs = watch.ElapsedMilliseconds;
    }

    private EngineLoop? _loop;

    [Benchmark]
    public void BundleDownloaderUpdate()
    {
        var loop = _loop!;
        var downloader = BundleDownloader.Instance;
        Frames = 0;
        if (!downloader.DownloadAsync())
        {
            throw new InvalidOperationException("Nothing queued: " + downloader.Message);
        }

        Pump(loop, () => downloader.CurrentStage is BundleDownloader.Stage.DownloadSucceed or BundleDownloader.Stage.DownloadFailed);
        if (downloader.CurrentStage != BundleDownloader.Stage.DownloadSucceed)
        {
            throw new InvalidOperationException("Download failed: " + downloader.Message);
        }
    }

    /// <summary>Steps frames with their real duration as the frame time, as the window's loop does.</summary>
    private void Pump(EngineLoop loop, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!done())
        {
            if (FrameMs > 0)
            {
                Thread.Sleep(FrameMs);
            }

            var now = clock.Elapsed.TotalSeconds;
            loop.Step((float)(now - last));
            Frames++;
            last = now;
        }
    }
}

/// <summary>Opening a cached bundle file and taking one asset from it.</summary>
[MemoryDiagnoser]
public class BundleLoadBenchmarks
{
    private string _path = "";

    [Params(4 * 1024, 256 * 1024)]
    public int AssetBytes { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        var payload = new byte[AssetBytes];
        new Random(3).NextBytes(payload);
        var table = Encoding.UTF8.GetBytes("{\"rows\":[" + string.Join(',', Enumerable.Range(0, AssetBytes / 16)) + "]}");
        var bytes = new BundleWriter()
            .Add("blob", AssetKinds.Bytes, "blob.bin", payload)
            .Add("t_table", AssetKinds.Data, "t_table.json", table)
            .ToBytes();
        _path = Path.Combine(Path.GetTempPath(), $"corvale-bench-{Guid.NewGuid():N}.u");
        File.WriteAllBytes(_path, bytes);
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(_path);

    [Benchmark]
    public int LoadBundleAndOneAsset()
    {
        var bundle = AssetBundle.LoadFromFile(_path, out var error) ?? throw new InvalidOperationException(error);
        var asset = (DataAsset)bundle.Load("t_table", AssetKinds.Data)!;
        bundle.Unload(true);
        return asset.Json.Length;
    }
}
