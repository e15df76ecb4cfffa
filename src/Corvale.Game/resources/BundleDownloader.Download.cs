using System.Collections;
using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

public sealed partial class BundleDownloader
{
    private readonly Dictionary<int, Routine> m_downloadRoutines = [];
    private readonly List<ToDownloadBundle> m_toDownloadSingleBundles = [];
    private readonly List<ToDownloadBundle> m_downloadingSingleBundles = [];
    private List<int>? m_downloadingThreads;
    private int m_maxThreadID = 1;
    private DateTime m_startDownloadTime;

    /// <summary>Ids of the running update download routines; null until a download starts after a check.</summary>
    public IReadOnlyList<int>? DownloadingThreads => m_downloadingThreads;

    public int QueuedCount => m_bundle2Download.Count;

    /// <summary>Starts or resumes the update download; false when nothing is queued.</summary>
    public bool DownloadAsync()
    {
        if (m_bundle2Download.Count == 0)
        {
            return false;
        }

        m_threadStages.Clear();
        m_retryCount.Clear();
        SetStateQuiet(Stage.Downloading, "", NeedDownloadBytes, m_downloadedBytes);
        if (m_downloadingThreads is null)
        {
            m_startDownloadTime = WallClock.Now;
            m_downloadingThreads = [];
            m_maxThreadID = 1;
        }

        var toStart = MaxDownloadThreadsCount - m_downloadingThreads.Count;
        for (var i = 0; i < toStart; i++)
        {
            StartDownloadRoutine(m_maxThreadID++);
        }

        return true;
    }

    /// <summary>Asks for an on-demand download of <paramref name="path"/>; one download per path, later callers join it.</summary>
    public void DownloadSingleAB(string path, Action<bool, string?>? callback)
    {
        Log.Info("Start download: " + path);
        var key = Key(path);
        var existing = m_toDownloadSingleBundles.FirstOrDefault(d => Key(d.Path) == key)
            ?? m_downloadingSingleBundles.FirstOrDefault(d => Key(d.Path) == key);
        if (existing is not null)
        {
            existing.FinishedHandler += callback;
            return;
        }

        m_toDownloadSingleBundles.Add(new ToDownloadBundle(path, GetBundleObj(path)) { FinishedHandler = callback });
    }

    /// <summary>True when the path waits for an on-demand download or its entry is fetched on first use.</summary>
    public bool SingleABNeedDownload(string path)
    {
        var key = Key(path);
        if (m_toDownloadSingleBundles.Any(d => Key(d.Path) == key))
        {
            return true;
        }

        return GetBundleObj(path)?.State == BundleState.DownloadWhenUse;
    }

    /// <summary>The entry of a path in the first list that names it (lists hold lower-case names).</summary>
    public BundleItem? GetBundleObj(string path)
    {
        var key = Key(path);
        foreach (var map in m_dicBundles)
        {
            if (map is not null && map.TryGetValue(key, out var b))
            {
                return b;
            }
        }

        return null;
    }

    /// <summary>Once per frame: starts at most one waiting on-demand download.</summary>
    public void Update()
    {
        if (m_toDownloadSingleBundles.Count == 0 || m_downloadingSingleBundles.Count >= MaxDownloadThreadsCount)
        {
            return;
        }

        var host = UIRoutineHost.uiRoutineHost;
        if (host is null)
        {
            return;
        }

        var next = m_toDownloadSingleBundles[0];
        m_toDownloadSingleBundles.RemoveAt(0);
        m_downloadingSingleBundles.Add(next);
        host.StartRoutine(SingleDownloadRoutine(next));
    }

    /// <summary>The request limit for a bundle: 60 s, or its length at the lowest allowed speed when that is longer.</summary>
    public static int RequestTimeLimit(int length) => Math.Max(60, length / AllowMinSpeed);

    private static string Key(string path) => path.TrimStart('/').ToLowerInvariant();

    private void StartDownloadRoutine(int id)
    {
        var host = UIRoutineHost.uiRoutineHost;
        if (host is null || m_downloadingThreads is null)
        {
            return;
        }

        if (!m_downloadingThreads.Contains(id))
        {
            m_downloadingThreads.Add(id);
        }

        m_downloadRoutines[id] = host.StartRoutine(DownloadRoutine(id));
    }

    private void StopUpdateWork()
    {
        m_checkRoutine?.Stop();
        m_checkRoutine = null;
        StopDecompressRoutines();
        foreach (var r in m_downloadRoutines.Values)
        {
            r.Stop();
        }

        m_downloadRoutines.Clear();
        m_downloadingThreads?.Clear();
    }

    private IEnumerator DownloadRoutine(int id)
    {
        RecordStage(id, Stage.Downloading);
        while (true)
        {
            var b = TakeNext();
            if (b is null)
            {
                break;
            }

            var url = RootUrl + BundleLoader.EscapeSegments(b.Name);
            var limit = RequestTimeLimit(b.Length);
            var request = WebRequest.Get(url);
            request.Timeout = limit;
            if (PrepareDownload(request, b, out var prepareError) is false)
            {
                FailRoutine(id, b, 0, Stage.WriteFileFailed, prepareError, url);
                yield break;
            }

            request.Send();
            var stall = (float)TimeOut;
            var deadline = (float)(limit + TimeOut);
            ulong counted = 0;
            string? failure = null;
            while (!request.IsDone)
            {
                yield return null;
                if (deadline < 0)
                {
                    request.Abort();
                    failure = "Manual timeout";
                    break;
                }

                deadline -= FrameSeconds;
                var now = request.DownloadedBytes;
                if (now == counted)
                {
                    stall -= FrameSeconds;
                    if (stall < 0)
                    {
                        request.Abort();
                        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Aborted: {0}, thread id: {1}", b.Name, id));
                        stall = TimeOut;
                    }
                }
                else
                {
                    CountBytes(now - counted);
                    counted = now;
                    stall = TimeOut;
                }
            }

            if (failure is null)
            {
                if (request.DownloadedBytes > counted)
                {
                    CountBytes(request.DownloadedBytes - counted);
                    counted = request.DownloadedBytes;
                }

                failure = RequestFailure(request, b);
            }

            if (failure is not null)
            {
                Discard(request);
                FailRoutine(id, b, counted, request.Result == WebRequestResult.WriteError ? Stage.WriteFileFailed : Stage.DownloadFailed, failure, url);
                yield break;
            }

            if (!CommitDownload(request, b, out var writeError))
            {
                FailRoutine(id, b, counted, Stage.WriteFileFailed, writeError, url);
                yield break;
            }

            b.State = BundleState.NoChange;
            ResetRetry(id);
            RecordFinished(b, m_bundleDownloaded.Count + 1 > CountToWriteAllList);
        }

        if (AnyNeedDownload())
        {
            // Another routine still fetches the last entries; it finishes the update.
            EndRoutine(id);
            yield break;
        }

        EndRoutine(id);
        FinishUpdate();
    }

    private BundleItem? TakeNext()
    {
        while (m_bundle2Download.First is { } node)
        {
            m_bundle2Download.RemoveFirst();
            if (node.Value.NeedDownloadUnder(m_downloadStyle))
            {
                return node.Value;
            }
        }

        return null;
    }

    /// <summary>Why a finished request does not count as the bundle, or null when it does.</summary>
    private static string? RequestFailure(WebRequest request, BundleItem b)
    {
        if (!string.IsNullOrEmpty(request.Error))
        {
            return request.Error;
        }

        // A body of another size than the list gives is a broken transfer, never the bundle.
        if (b.LengthDeclared && request.DownloadedBytes != (ulong)b.Length)
        {
            return string.Format(CultureInfo.InvariantCulture, "Size mismatch, got {0} of {1} bytes", request.DownloadedBytes, b.Length);
        }

        return null;
    }

    /// <summary>
    /// Points the request at a temporary file beside the bundle's cache path, so the body is written by the
    /// transfer itself and the good cached copy is replaced only once the whole bundle is there.
    /// </summary>
    private static bool PrepareDownload(WebRequest request, BundleItem b, out string error)
    {
        var path = BundleLoader.GetAssetBundlePersistPath(b.Name);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = string.Format(CultureInfo.InvariantCulture, "Write bytes failed, path: {0}, error: {1}", path, e.Message);
            Log.Error(error);
            return false;
        }

        request.SaveTo($"{path}.{Interlocked.Increment(ref s_tempCounter)}.tmp");
        error = "";
        return true;
    }

    /// <summary>Moves a finished download into place.</summary>
    private static bool CommitDownload(WebRequest request, BundleItem b, out string error)
    {
        var path = BundleLoader.GetAssetBundlePersistPath(b.Name);
        try
        {
            File.Move(request.SavePath!, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Discard(request);
            error = string.Format(CultureInfo.InvariantCulture, "Write bytes failed, path: {0}, error: {1}", path, e.Message);
            Log.Error(error);
            return false;
        }
    }

    private static void Discard(WebRequest request)
    {
        if (request.SavePath is { } temp && File.Exists(temp))
        {
            TryDelete(temp);
        }
    }

    private void CountBytes(ulong bytes)
    {
        m_downloadedBytes += bytes;
        DownloadingProgress = NeedDownloadBytes == 0 ? 0 : (float)m_downloadedBytes / NeedDownloadBytes;
    }

    /// <summary>Journals a finished bundle (after its file is in place), or writes the lists in full once the journal is long.</summary>
    private void RecordFinished(BundleItem b, bool writeAll)
    {
        m_bundleDownloaded.Add(b);
        string error;
        var ok = writeAll ? WriteAllListFile(out error) : WriteListFile4DownloadedB(out error);
        if (!ok)
        {
            Log.Error("Write list file failed, error: " + error);
        }
    }

    private bool AnyNeedDownload()
    {
        foreach (var list in m_bundles)
        {
            if (list is not null && list.Any(b => b.NeedDownloadUnder(m_downloadStyle)))
            {
                return true;
            }
        }

        return false;
    }

    private void EndRoutine(int id)
    {
        m_downloadingThreads?.Remove(id);
        m_downloadRoutines.Remove(id);
    }

    private void FinishUpdate()
    {
        if (!WriteAllListFile(out var error))
        {
            SetState(Stage.WriteFileFailed, 0, "", error, 0, 0);
            return;
        }

        if (WriteVersion(out error))
        {
            SetState(Stage.DownloadSucceed, 0, "", "Download succeed!", NeedDownloadBytes, m_downloadedBytes);
            SendClientEvent?.Invoke("e1004");
        }
        else
        {
            SetState(Stage.WriteFileFailed, 0, "", error, 0, 0);
        }

        var ended = WallClock.Now;
        Log.Info(string.Format(CultureInfo.InvariantCulture,
            "All download finished, start time: {0}, end time: {1}, total seconds: {2}, total size: {3} KB",
            m_startDownloadTime, ended, (ended - m_startDownloadTime).TotalSeconds, NeedDownloadBytes / 1024.0));
    }

    private void FailRoutine(int id, BundleItem b, ulong counted, Stage stage, string message, string url)
    {
        m_downloadedBytes = m_downloadedBytes >= counted ? m_downloadedBytes - counted : 0;
        DownloadingProgress = NeedDownloadBytes == 0 ? 0 : (float)m_downloadedBytes / NeedDownloadBytes;
        m_bundle2Download.AddLast(b);
        EndRoutine(id);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Download failed: {0}, thread id: {1}, error: {2}", b.Name, id, message));
        if (stage == Stage.WriteFileFailed)
        {
            RecordStage(id, Stage.WriteFileFailed);
            Message = message;
            if (m_downloadingThreads is { Count: 0 } && CurrentStage == Stage.Downloading)
            {
                // Every routine ended on a write failure (a full disk): say so instead of waiting for ever.
                SetState(Stage.WriteFileFailed, 0, url, message, 0, 0);
            }

            return;
        }

        SetState(stage, id, url, message, NeedDownloadBytes, m_downloadedBytes);
    }

    private IEnumerator SingleDownloadRoutine(ToDownloadBundle d)
    {
        var b = d.BundleObj;
        if (b is null)
        {
            // No list names this path: there is no length or file name to download it by.
            FinishSingle(d, false, "No resource list names " + d.Path);
            yield break;
        }

        var limit = RequestTimeLimit(b.Length);
        var request = WebRequest.Get(d.Url);
        request.Timeout = limit;
        if (!PrepareDownload(request, b, out var prepareError))
        {
            FinishSingle(d, false, prepareError);
            yield break;
        }

        request.Send();
        var stall = (float)TimeOut;
        var deadline = (float)(limit + TimeOut);
        ulong seen = 0;
        string? failure = null;
        while (!request.IsDone)
        {
            yield return null;
            if (deadline < 0)
            {
                request.Abort();
                failure = "Manual timeout";
                break;
            }

            deadline -= FrameSeconds;
            var now = request.DownloadedBytes;
            if (now == seen)
            {
                stall -= FrameSeconds;
                if (stall < 0)
                {
                    request.Abort();
                    stall = float.MaxValue;
                }
            }
            else
            {
                seen = now;
                stall = TimeOut;
            }
        }

        failure ??= RequestFailure(request, b);
        if (failure is null && !CommitDownload(request, b, out var writeError))
        {
            failure = writeError;
        }

        if (failure is not null)
        {
            Discard(request);
            FinishSingle(d, false, failure);
            yield break;
        }

        b.State = BundleState.NoChange;
        RecordFinished(b, m_bundle2Download.Count > CountToWriteAllList);
        FinishSingle(d, true, null);
    }

    private void FinishSingle(ToDownloadBundle d, bool succeeded, string? error)
    {
        if (succeeded)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Download {0} succeed", d.Url));
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Download {0} failed, error: {1}", d.Url, error));
        }

        m_downloadingSingleBundles.Remove(d);
        var handlers = d.FinishedHandler?.GetInvocationList() ?? [];
        foreach (var h in handlers)
        {
            try
            {
                ((Action<bool, string?>)h)(succeeded, error);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }
}
