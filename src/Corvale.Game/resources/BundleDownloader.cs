using System.Globalization;
using System.Text;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// Keeps the bundle cache in step with the resource server: copies the built-in bundles on the first start
/// of an app version, checks the server's version and lists, and downloads what changed and what is fetched
/// on first use. All work runs in routines on the UI routine host, on the main thread.
/// </summary>
public sealed partial class BundleDownloader : Singleton<BundleDownloader>
{
    public enum Stage
    {
        Decompressing = 0,
        DecompressFinished = 1,
        Checking = 2,
        CheckSucceed = 3,
        CheckFailed = 4,
        Downloading = 5,
        DownloadFailed = 6,
        DownloadSucceed = 7,
        WriteFileFailed = 8,
        Retry = 9,
    }

    public enum DownloadStyle
    {
        DownloadPartial = 0,
        ForceCheckAndDownloadAll = 1,
    }

    public const int MaxRetryCount = 2;
    public const int MaxDownloadThreadsCount = 10;
    public const int MaxDecompressThreadsCount = 10;
    public const int TimeOut = 30;
    public const int AllowMinSpeed = 10240;
    public const int CountToWriteAllList = 300;
    public const string AppVersionKey = "Tovani.Corvale.Version";
    public const string VersionName = "version.dat";
    public const string ListInfoName = "listinfo.dat";
    public const string DownloadedBundlesFile = "finishedbundles.dat";
    public const string PlatformName = "Android";

    /// <summary>Attempts per built-in bundle before the copy gives up with a message.</summary>
    public const int MaxDecompressAttempts = 3;

    public static readonly string[] ListFileNames = ["main.dat", "art.dat", "music.dat"];

    private readonly List<BundleItem>?[] m_bundles = new List<BundleItem>?[3];
    private readonly Dictionary<string, BundleItem>?[] m_dicBundles = new Dictionary<string, BundleItem>?[3];
    private readonly LinkedList<BundleItem> m_bundle2Download = new();
    private readonly List<BundleItem> m_bundleDownloaded = [];
    private readonly Dictionary<int, Stage> m_threadStages = [];
    private string m_writeFailureUrl = "";
    private string m_writeFailureMessage = "";
    private readonly Dictionary<int, int> m_retryCount = [];
    private readonly StringBuilder m_listBuilder = new();

    // Guards what the transfer threads share with the frame thread: the entries' states once queued, the finished
    // list, the journal and the list files.
    private readonly object m_sync = new();

    // Guards the download queue alone, so that a lane taking its next entry never waits for a list or journal
    // write. Taken inside m_sync where both are needed, never the other way round.
    private readonly Lock m_queueSync = new();
    private static BundleDownloader? s_live;
    private volatile bool m_abandoned;
    private bool m_swept;

    private string m_versionContent = "";
    private ulong m_downloadedBytes;
    private int m_decompressedCount;
    private int m_decompressTotalCount;
    private DownloadStyle m_downloadStyle;
    private Routine? m_checkRoutine;

    static BundleDownloader() => ResettableState.Register(static () =>
    {
        SendClientEvent = null;
        PreferenceStore = DefaultPreferenceStore;
    });

    private BundleDownloader()
    {
        s_live = this;
    }

    /// <summary>Sends an analytics funnel step ("e1002", "e1003", "e1004") when the analytics bridge exists.</summary>
    public static Action<string>? SendClientEvent { get; set; }

    /// <summary>The preferences the copied app version is stored in.</summary>
    public static Func<Preferences> PreferenceStore { get; set; } = DefaultPreferenceStore;

    private static Preferences DefaultPreferenceStore() => Preferences.Shared;

    public DownloadStyle Style => m_downloadStyle;

    public Stage CurrentStage => m_threadStages.TryGetValue(0, out var s) ? s : Stage.Checking;

    public bool NeedDownload => QueuedCount > 0;

    public ulong NeedDownloadBytes { get; private set; }

    public ulong DownloadedBytes => m_downloadedBytes;

    public float CheckingProgress { get; private set; }

    public float DownloadingProgress { get; private set; }

    public string Message { get; private set; } = "";

    public float DecompressProcessPercent =>
        m_decompressTotalCount == 0 ? 0f : m_decompressedCount / (float)m_decompressTotalCount;

    /// <summary>The stage of one routine id (0 = the whole job); tests and the patch window read id 0.</summary>
    public Stage? StageOf(int threadId) => m_threadStages.TryGetValue(threadId, out var s) ? s : null;

    /// <summary>"{ftp url}/AssetBundle/Android/".</summary>
    public static string RootUrl =>
        string.Format(CultureInfo.InvariantCulture, "{0}/AssetBundle/{1}/", PackageConfig.Singleton.GetFtpUrl(), PlatformName);

    /// <summary>A query text that differs on every call, in invariant digits so it is a valid URL on every locale.</summary>
    public static string CacheBuster() =>
        WallClock.UtcNow.ToUnixTimeMilliseconds().ToString(CultureInfo.InvariantCulture);

    public void CheckAsync(DownloadStyle style)
    {
        m_downloadStyle = style;
        CheckAsync();
    }

    /// <summary>Starts a new check; whatever check or update download still runs is stopped first.</summary>
    public void CheckAsync()
    {
        StopUpdateWork();
        CheckingProgress = 0;
        DownloadingProgress = 0;
        m_downloadingThreads = null;
        lock (m_sync)
        {
            m_bundleDownloaded.Clear();
            m_journalDirty = true;
        }

        if (!m_swept)
        {
            // Before this process's first transfer: whatever temporary file is there, a killed run left behind.
            m_swept = true;
            BundleTransfer.SweepTemporaryFiles();
        }

        var host = UIRoutineHost.uiRoutineHost;
        if (host is null)
        {
            RecordStage(0, Stage.CheckFailed);
            Message = "No routine host";
            return;
        }

        m_checkRoutine = host.StartRoutine(CheckRoutine());
    }

    /// <summary>Reads the cached (or built-in) "version.dat" and passes its text on, or "1.1.1" when it cannot be read.</summary>
    public static void ReadLocalVersion(Action<string>? callback)
    {
        if (callback is null)
        {
            return;
        }

        UIRoutineHost.uiRoutineHost?.StartRoutine(ReadLocalVersionRoutine(callback));
    }

    private static IEnumerator<object?> ReadLocalVersionRoutine(Action<string> callback)
    {
        var request = WebRequest.Get(BundleLoader.GetAssetBundlePath(VersionName)).Send();
        yield return request;
        callback(string.IsNullOrEmpty(request.Error) ? request.Text : "1.1.1");
    }

    /// <summary>
    /// The repair action: stops every routine on the UI routine host and deletes the bundle cache folder.
    /// Nothing else in the persistent folder (preferences, chat records, analytics batches) is touched.
    /// </summary>
    public static void ClearAssetBundleCache()
    {
        UIRoutineHost.uiRoutineHost?.StopAllRoutines();
        var self = Instance;
        self.StopAllTransfers(TimeSpan.FromSeconds(2));
        lock (self.m_sync)
        {
            self.CloseJournal();
            self.m_journalDirty = true;
            for (var i = 0; i < 3; i++)
            {
                self.m_bundles[i] = null;
                self.m_dicBundles[i] = null;
            }
        }

        self.m_checkRoutine = null;
        self.m_downloadingThreads = null;
        self.m_downloadRoutines.Clear();

        try
        {
            if (Directory.Exists(BundleLoader.CacheFolder))
            {
                Directory.Delete(BundleLoader.CacheFolder, recursive: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Clear bundle cache failed: {e.Message}");
        }
    }

    /// <summary>
    /// Records a stage for a routine id and applies the retry rule: a failed check or download is retried at once
    /// up to <see cref="MaxRetryCount"/> times in a row; after that the failure stays (and reaches id 0 for downloads).
    /// Returns true when a retry was started, so the failing routine must end at once.
    /// </summary>
    private bool SetState(Stage stage, int threadId, string url, string msg, ulong totalBytes, ulong downloadedBytes)
    {
        RecordStage(threadId, stage);
        Message = msg;
        NeedDownloadBytes = totalBytes;
        m_downloadedBytes = downloadedBytes;
        if (totalBytes != 0)
        {
            DownloadingProgress = (float)downloadedBytes / totalBytes;
        }

        if (stage is Stage.CheckFailed or Stage.DownloadFailed)
        {
            var count = (m_retryCount.TryGetValue(threadId, out var c) ? c : 0) + 1;
            if (count > MaxRetryCount)
            {
                m_retryCount[threadId] = 0;
            }
            else
            {
                m_retryCount[threadId] = count;
                RecordStage(threadId, Stage.Retry);
                Log.Warning($"Retry {count}, thread id: {threadId}, url: {url}, error: {msg}");
                if (stage == Stage.CheckFailed)
                {
                    CheckAsync();
                }
                else
                {
                    StartDownloadRoutine(threadId);
                }

                return true;
            }
        }

        if (threadId > 0 && StageOf(threadId) == Stage.DownloadFailed)
        {
            RecordStage(0, Stage.DownloadFailed);
            Log.Error("All download thread failed.");
        }

        return false;
    }

    private void RecordStage(int threadId, Stage stage) => m_threadStages[threadId] = stage;

    private void ResetRetry(int threadId) => m_retryCount[threadId] = 0;

    private static float FrameSeconds => EngineLoop.Current.Time.UnscaledDeltaTime;

    /// <summary>Stops the transfers and closes the journal, so nothing of this run writes into the next.</summary>
    protected override void OnReset()
    {
        if (EngineLoop.HasCurrent)
        {
            StopUpdateWork();
        }

        Silence();
    }

    /// <summary>
    /// Drops the downloader as a killed process would: none of its transfers records anything any more, and a
    /// fresh one is made on next use. For tests and benchmarks that simulate a new process on the same cache.
    /// </summary>
    internal static new void Abandon()
    {
        s_live?.Silence();
        Singleton<BundleDownloader>.Abandon();
    }

    private void Silence()
    {
        m_abandoned = true;
        StopAllTransfers(TimeSpan.Zero);
        lock (m_sync)
        {
            CloseJournal();
        }

        if (s_live == this)
        {
            s_live = null;
        }
    }
}
