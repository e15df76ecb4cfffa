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
/// The update download from the loopback resource server, side by side with a plain HttpClient fetch of the same
/// files with the same concurrency (10) that also writes them to disk: 200 bundles of 1 MB and 2,000 of 16 KB.
/// FrameMs 16.667 paces the frames like a 60 fps window (each frame waits for its slot, as vsync does); 0 steps
/// them as fast as possible and is kept only beside the paced figure. Every run checks that each file of both
/// has the listed size and hash, so a benchmark that downloads nothing (or the wrong bytes) fails instead of
/// reporting a fine figure, and the program then exits non-zero.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(launchCount: 1, warmupCount: 2, iterationCount: 8)]
public class BundleDownloadBenchmarks
{
    private string _dir = "";
    private StaticHttpServer? _server;
    private readonly List<(string Name, int Length, string Md5)> _files = [];
    private HttpClient? _plain;
    private EngineLoop? _loop;

    [Params("200x1MB", "2000x16KB")]
    public string Shape { get; set; } = "200x1MB";

    [Params(16.667, 0)]
    public double FrameMs { get; set; }

    /// <summary>Frames stepped in the last run, for reading the figures.</summary>
    public int Frames { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        var (count, size) = Shape switch
        {
            "200x1MB" => (200, 1024 * 1024),
            "2000x16KB" => (2000, 16 * 1024),
            _ => throw new ArgumentException(Shape),
        };
        _dir = Directory.CreateTempSubdirectory("corvale-bench-").FullName;
        var root = Path.Combine(_dir, "www", "res", "AssetBundle", "Android");
        Directory.CreateDirectory(Path.Combine(root, "data"));
        var list = new StringBuilder();
        var random = new Random(7);
        for (var i = 0; i < count; i++)
        {
            var name = $"data/b{i:D4}.u";
            var payload = new byte[size];
            random.NextBytes(payload);
            var bytes = new BundleWriter().Add("blob", AssetKinds.Bytes, "blob.bin", payload).ToBytes();
            File.WriteAllBytes(Path.Combine(root, name), bytes);
            var md5 = MD5.GetByteMd5String(bytes);
            list.Append(CultureInfo.InvariantCulture, $"{name},{md5},{bytes.Length},1;");
            _files.Add((name, bytes.Length, md5));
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
        _plain = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = BundleDownloader.MaxDownloadThreadsCount });
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        BundleDownloader.Abandon();
        _server?.Dispose();
        _plain?.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    [IterationSetup(Target = nameof(PlainHttpClient))]
    public void ClearCache()
    {
        foreach (var folder in new[] { "persistent", "plain" })
        {
            var path = Path.Combine(_dir, folder);
            if (Directory.Exists(path))
            {
                Directory.Delete(path, recursive: true);
            }
        }
    }

    [IterationCleanup(Target = nameof(PlainHttpClient))]
    public void VerifyPlain() => Verify(Path.Combine(_dir, "plain"));

    [Benchmark(Baseline = true)]
    public async Task PlainHttpClient()
    {
        var target = Path.Combine(_dir, "plain");
        await Parallel.ForEachAsync(_files, new ParallelOptions { MaxDegreeOfParallelism = BundleDownloader.MaxDownloadThreadsCount },
            async (file, token) =>
            {
                var bytes = await _plain!.GetByteArrayAsync(_server!.BaseUrl + "/res/AssetBundle/Android/" + file.Name, token);
                var path = Path.Combine(target, file.Name);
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
        Pump(_loop, () => downloader.CurrentStage is BundleDownloader.Stage.CheckSucceed or BundleDownloader.Stage.CheckFailed);
        if (downloader.CurrentStage != BundleDownloader.Stage.CheckSucceed || downloader.QueuedCount != _files.Count)
        {
            throw new InvalidOperationException($"Check did not queue every file: {downloader.CurrentStage} {downloader.Message}");
        }
    }

    [IterationCleanup(Target = nameof(BundleDownloaderUpdate))]
    public void VerifyCache() => Verify(BundleLoader.CacheFolder);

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

    /// <summary>Every file is there with the size and the hash the list gives; anything else fails the run.</summary>
    private void Verify(string folder)
    {
        foreach (var (name, length, md5) in _files)
        {
            var info = new FileInfo(Path.Combine(folder, name));
            if (!info.Exists || info.Length != length)
            {
                throw new InvalidOperationException($"{name}: expected {length} bytes in {folder}, found {(info.Exists ? info.Length : -1)}");
            }

            if (MD5.GetByteMd5String(File.ReadAllBytes(info.FullName)) != md5)
            {
                throw new InvalidOperationException($"{name}: the bytes in {folder} are not the listed ones");
            }
        }
    }

    /// <summary>
    /// Steps frames with their real duration as the frame time, as the window's loop does. Paced, each frame
    /// starts at its own slot of the 60 Hz grid (a frame that runs long takes the next slot, as with vsync).
    /// </summary>
    private void Pump(EngineLoop loop, Func<bool> done)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        var frame = FrameMs / 1000.0;
        while (!done())
        {
            var now = clock.Elapsed.TotalSeconds;
            if (frame > 0)
            {
                var next = (Math.Floor(now / frame) + 1) * frame;
                while ((now = clock.Elapsed.TotalSeconds) < next)
                {
                    var left = next - now;
                    if (left > 0.002)
                    {
                        Thread.Sleep(TimeSpan.FromSeconds(left - 0.001));
                    }
                    else
                    {
                        Thread.SpinWait(64);
                    }
                }
            }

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
