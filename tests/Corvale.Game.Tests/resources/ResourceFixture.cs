using System.Globalization;
using System.Text;
using Corvale.Engine.App;
using Corvale.Engine.Assets;
using Corvale.Engine.Frame;
using Corvale.Engine.Storage;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.LocalServer.Http;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Resources;

/// <summary>
/// A headless host's built-in assets and persistent folders and a resource server on loopback, with the
/// downloader pointed at them. Bundles are made here; each list is (name, bytes, type) entries.
/// </summary>
internal sealed class ResourceFixture : IDisposable
{
    public const string AppVersion = "1.0.0";
    public const string Root = "/res/AssetBundle/Android/";

    public ResourceFixture()
    {
        Host = new HeadlessHost();
        BuiltIn = Host.BuiltInPath;
        Persistent = Host.DataPath;
        WwwRoot = Path.Combine(Host.Folder, "www");
        ServerRoot = Path.Combine(WwwRoot, "res", "AssetBundle", "Android");
        Directory.CreateDirectory(ServerRoot);
        Application.Version = AppVersion;
        Prefs = new Preferences(Path.Combine(Persistent, "preferences.json"));
        BundleDownloader.PreferenceStore = () => Prefs;
        Server = new StaticHttpServer(WwwRoot, 0).Start();
        UsePackageConfig();
        NewProcess();
        WriteBuiltIn("0.0.0", [], [], []);
    }

    public HeadlessHost Host { get; }

    public string BuiltIn { get; }

    public string Persistent { get; }

    public string WwwRoot { get; }

    public string ServerRoot { get; }

    public string Cache => Path.Combine(Persistent, BundleLoader.CacheFolderName);

    public Preferences Prefs { get; private set; }

    public StaticHttpServer Server { get; }

    public EngineLoop Loop => Host.Loop;

    public BundleDownloader Downloader => BundleDownloader.Instance;

    public void UsePackageConfig()
    {
        PackageConfig.BuildEdition = PackageEnum.Develop;
        var config = PackageConfig.Parse($$"""
            {"list":[{"package":0,"pakageName":"corvale.test","assetPath":"/packageinfo.json","txtFtpServer":"",
              "ftpServer":"{{Server.BaseUrl}}","photoServer":"{{Server.BaseUrl}}","serverList":"[]"}]}
            """);
        config.Init();
        config.currentPackageInfo!.versionDay = "res";
        PackageConfig.Singleton = config;
    }

    /// <summary>Simulates a new process on the same folders: a fresh engine loop, downloader and preferences read from disk.</summary>
    public void NewProcess()
    {
        // Nothing of the old process runs again: its loop is never stepped, its downloader is dropped unclosed.
        BundleDownloader.Abandon();
        Host.NewLoop();
        Prefs = new Preferences(Path.Combine(Persistent, "preferences.json"));
        BundleDownloader.PreferenceStore = () => Prefs;
    }

    public static byte[] Bundle(string text) =>
        new BundleWriter().Add("content", AssetKinds.Text, "content.txt", Encoding.UTF8.GetBytes(text)).ToBytes();

    public static string Md5(byte[] bytes) => MD5.GetByteMd5String(bytes);

    public static string Entry(string name, byte[] bytes, string type = "1") =>
        string.Create(CultureInfo.InvariantCulture, $"{name},{Md5(bytes)},{bytes.Length},{type};");

    /// <summary>Publishes bundles and lists on the server. Each list: name → (bytes, type).</summary>
    public void Publish(string version, params (string Name, byte[] Bytes, string Type)[][] lists)
    {
        var sizes = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            var text = new StringBuilder();
            foreach (var (name, bytes, type) in i < lists.Length ? lists[i] : [])
            {
                WriteServerFile(name, bytes);
                text.Append(Entry(name, bytes, type));
            }

            PutListTextOnly(i, text.ToString());
            sizes.Add(Encoding.UTF8.GetByteCount(text.ToString()).ToString(CultureInfo.InvariantCulture));
        }

        File.WriteAllText(Path.Combine(ServerRoot, "listinfo.dat"), string.Join(';', sizes));
        File.WriteAllText(Path.Combine(ServerRoot, "version.dat"), version);
    }

    public string ListText(int list) => File.ReadAllText(Path.Combine(ServerRoot, BundleDownloader.ListFileNames[list]));

    /// <summary>Puts a list's text on the server and its size into the list index, as a server publishing it whole does.</summary>
    public void PublishListText(int list, string text)
    {
        PutListTextOnly(list, text);
        var index = Path.Combine(ServerRoot, "listinfo.dat");
        var sizes = File.Exists(index) ? File.ReadAllText(index).Split(';') : [];
        if (sizes.Length < 3)
        {
            sizes = [.. sizes, .. Enumerable.Repeat("0", 3 - sizes.Length)];
        }

        sizes[list] = Encoding.UTF8.GetByteCount(text).ToString(CultureInfo.InvariantCulture);
        File.WriteAllText(index, string.Join(';', sizes));
    }

    /// <summary>Puts a list's text on the server and leaves the list index as it was (a list cut short, a half-done upload).</summary>
    public void PutListTextOnly(int list, string text) =>
        File.WriteAllText(Path.Combine(ServerRoot, BundleDownloader.ListFileNames[list]), text);

    public void WriteServerFile(string name, byte[] bytes)
    {
        var path = Path.Combine(ServerRoot, name);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    public void WriteBuiltIn(string version, params (string Name, byte[] Bytes)[][] lists)
    {
        for (var i = 0; i < 3; i++)
        {
            var text = new StringBuilder();
            foreach (var (name, bytes) in i < lists.Length ? lists[i] : [])
            {
                var path = Path.Combine(BuiltIn, name);
                Directory.CreateDirectory(Path.GetDirectoryName(path)!);
                File.WriteAllBytes(path, bytes);
                text.Append(Entry(name, bytes));
            }

            File.WriteAllText(Path.Combine(BuiltIn, BundleDownloader.ListFileNames[i]), text.ToString());
        }

        File.WriteAllText(Path.Combine(BuiltIn, "version.dat"), version);
    }

    public static string ServerPath(string name) => Root + name;

    public string CacheFile(string name) => Path.Combine(Cache, name);

    public string ReadCache(string name) => File.ReadAllText(CacheFile(name));

    /// <summary>Steps frames of <paramref name="dt"/> seconds until <paramref name="done"/> holds; the transfers run for real on loopback.</summary>
    /// <remarks>Frames are short and each sleeps a little, so a stall limit of 30 frame seconds spans well over a real second.</remarks>
    public void RunUntil(Func<bool> done, float dt = 0.02f, int maxFrames = 60000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (done())
            {
                return;
            }

            Loop.Step(dt);
            Thread.Sleep(1);
        }

        Assert.Fail($"Condition not reached; stage {Downloader.CurrentStage}, message '{Downloader.Message}'");
    }

    public void Check(BundleDownloader.DownloadStyle style = BundleDownloader.DownloadStyle.DownloadPartial)
    {
        Downloader.CheckAsync(style);
        RunUntil(() => Downloader.CurrentStage is BundleDownloader.Stage.CheckSucceed or BundleDownloader.Stage.CheckFailed
            or BundleDownloader.Stage.WriteFileFailed && Downloader.StageOf(0) is not null);
    }

    public void Download()
    {
        Assert.True(Downloader.DownloadAsync());
        RunUntil(() => Downloader.CurrentStage is BundleDownloader.Stage.DownloadSucceed or BundleDownloader.Stage.DownloadFailed
            or BundleDownloader.Stage.WriteFileFailed);
    }

    public void Dispose()
    {
        Host.Dispose();
        Server.Dispose();
    }
}
