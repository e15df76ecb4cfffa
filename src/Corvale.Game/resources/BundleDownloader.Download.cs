using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// The downloads. Each update routine owns a lane: a loop on the transfer threads that takes the next queued
/// entry, fetches it, moves it into place and journals it, and goes straight on to the next entry without
/// waiting for a frame. The routine itself, on the frame thread, counts the bytes into the progress, runs the
/// stall timer and the deadline by frame time, and takes the lane's results. On-demand downloads chain the same
/// way: a finished one starts the next waiting one on its own thread; the callbacks run from <see cref="Update"/>.
/// </summary>
public sealed partial class BundleDownloader
{
    private readonly Dictionary<int, Routine> m_downloadRoutines = [];
    private readonly Dictionary<int, UpdateLane> m_lanes = [];
    private readonly List<ToDownloadBundle> m_toDownloadSingleBundles = [];
    private readonly List<ToDownloadBundle> m_downloadingSingleBundles = [];
    private readonly ConcurrentQueue<ToDownloadBundle> m_singleFinished = new();
    private readonly List<ToDownloadBundle> m_singleWatch = [];
    private List<int>? m_downloadingThreads;
    private int m_maxThreadID = 1;
    private DateTime m_startDownloadTime;
    private long m_activity;

    /// <summary>Grows whenever a download moves (new bytes, a bundle finished); waiting code tells progress from a stall by it.</summary>
    public long Activity => m_activity;

    /// <summary>Ids of the running update download routines; null until a download starts after a check.</summary>
    public IReadOnlyList<int>? DownloadingThreads => m_downloadingThreads;

    public int QueuedCount
    {
        get
        {
            lock (m_queueSync)
            {
                return m_bundle2Download.Count;
            }
        }
    }

    /// <summary>Starts or resumes the update download; false when nothing is queued.</summary>
    public bool DownloadAsync()
    {
        if (QueuedCount == 0)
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

        // Every routine counts as running before the first starts: one that finds nothing to take ends in its first
        // step, and the update is finished only by the last one to end.
        var ids = new List<int>();
        for (var i = UIRoutineHost.uiRoutineHost is null ? 0 : MaxDownloadThreadsCount - m_downloadingThreads.Count; i > 0; i--)
        {
            ids.Add(m_maxThreadID++);
        }

        m_downloadingThreads.AddRange(ids);
        foreach (var id in ids)
        {
            StartDownloadRoutine(id);
        }

        return true;
    }

    /// <summary>Asks for an on-demand download of <paramref name="path"/>; one download per path, later callers join it.</summary>
    public void DownloadSingleAB(string path, Action<bool, string?>? callback)
    {
        Log.Info("Start download: " + path);
        var key = Key(path);
        lock (m_sync)
        {
            var existing = m_toDownloadSingleBundles.FirstOrDefault(d => Key(d.Path) == key)
                ?? m_downloadingSingleBundles.FirstOrDefault(d => Key(d.Path) == key && !d.Finished);
            if (existing is not null)
            {
                existing.FinishedHandler += callback;
                return;
            }

            var d = new ToDownloadBundle(path, GetBundleObj(path)) { FinishedHandler = callback };
            if (d.BundleObj is null)
            {
                // Nothing to fetch: the caller hears it on the next frame, ahead of any transfer.
                d.Error = "No resource list names " + d.Path;
                d.Finished = true;
                m_singleFinished.Enqueue(d);
                return;
            }

            m_toDownloadSingleBundles.Add(d);
        }
    }

    /// <summary>True when the path waits for an on-demand download or its entry is fetched on first use.</summary>
    public bool SingleABNeedDownload(string path)
    {
        var key = Key(path);
        lock (m_sync)
        {
            if (m_toDownloadSingleBundles.Any(d => Key(d.Path) == key))
            {
                return true;
            }

            return GetBundleObj(path)?.State == BundleState.DownloadWhenUse;
        }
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

    /// <summary>
    /// Once per frame: reports the on-demand downloads that ended, watches the running ones, and starts waiting
    /// ones while fewer than <see cref="MaxDownloadThreadsCount"/> run (a finished one also starts the next itself).
    /// </summary>
    public void Update()
    {
        while (m_singleFinished.TryDequeue(out var done))
        {
            m_activity++;
            FinishSingle(done);
        }

        m_singleWatch.Clear();
        lock (m_sync)
        {
            m_singleWatch.AddRange(m_downloadingSingleBundles);
        }

        foreach (var d in m_singleWatch)
        {
            if (d.Transfer is { } t)
            {
                Watch(t, "", 0, countProgress: false);
            }
        }

        while (TakeWaitingSingle() is { } next)
        {
            var first = next;
            _ = Task.Run(() => RunSingleChainAsync(first));
        }
    }

    /// <summary>The request limit for a bundle: 60 s, or its length at the lowest allowed speed when that is longer.</summary>
    public static int RequestTimeLimit(int length) => Math.Max(60, length / AllowMinSpeed);

    private static string Key(string path) => path.TrimStart('/').ToLowerInvariant();

    /// <summary>False once this downloader was stopped for good (its process is gone, as far as the cache is concerned).</summary>
    private bool IsLive => !m_abandoned;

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
        CancelLanes();
        m_downloadingThreads?.Clear();
    }

    private void CancelLanes()
    {
        lock (m_sync)
        {
            foreach (var lane in m_lanes.Values)
            {
                lane.Cancel();
            }

            m_lanes.Clear();
        }
    }

    /// <summary>Stops every transfer of this downloader, waiting a moment for them to let go of their files.</summary>
    private void StopAllTransfers(TimeSpan wait)
    {
        var tasks = new List<Task>();
        lock (m_sync)
        {
            foreach (var lane in m_lanes.Values)
            {
                lane.Cancel();
                tasks.Add(lane.Task);
            }

            m_lanes.Clear();
            foreach (var d in m_downloadingSingleBundles)
            {
                d.Cancelled = true;
                d.Transfer?.Abort();
            }

            m_toDownloadSingleBundles.Clear();
            m_downloadingSingleBundles.Clear();
        }

        Task.WaitAll([.. tasks], wait);
    }

    private IEnumerator DownloadRoutine(int id)
    {
        RecordStage(id, Stage.Downloading);
        var lane = new UpdateLane(this, RootUrl);
        lock (m_sync)
        {
            m_lanes[id] = lane;
        }

        lane.Start();
        while (true)
        {
            // Read before taking the finished bundles: the lane queues every bundle it finished before it ends, and
            // says whether it failed just before that, so none is left behind.
            var ended = lane.Ended;
            var failed = lane.Failed;
            TakeFinished(id, lane);
            if (ended && failed is not null)
            {
                ForgetLane(id, lane);
                FailRoutine(id, failed.Item, failed.Counted, failed.WriteFailed ? Stage.WriteFileFailed : Stage.DownloadFailed,
                    FailureText(failed), failed.Url);
                yield break;
            }

            if (ended)
            {
                break;
            }

            if (lane.Current is { } current)
            {
                Watch(current, current.Item.Name, id, countProgress: true);
            }

            yield return null;
        }

        ForgetLane(id, lane);
        EndRoutine(id);
        if (AnyNeedDownload() || m_downloadingThreads is { Count: > 0 })
        {
            // Another routine still fetches the last entries, or has bundles of its own still to count: the last
            // one to end finishes the update. When this was the last, the entries left end it on a failure.
            ReportUnfinishedIfLast();
            yield break;
        }

        FinishUpdate();
    }

    private void ForgetLane(int id, UpdateLane lane)
    {
        lock (m_sync)
        {
            if (m_lanes.TryGetValue(id, out var live) && ReferenceEquals(live, lane))
            {
                m_lanes.Remove(id);
            }
        }
    }

    /// <summary>
    /// One frame of a running transfer: the deadline and the stall timer count down by the frame time, and new
    /// bytes go into the progress. A deadline below zero aborts with "Manual timeout"; a stall below zero aborts
    /// the request, which then ends as an error.
    /// </summary>
    private void Watch(BundleTransfer t, string name, int id, bool countProgress)
    {
        if (t.IsDone)
        {
            return;
        }

        if (!t.Watched)
        {
            t.Watched = true;
            t.Stall = TimeOut;
            t.Deadline = t.TimeLimit + TimeOut;
            return;
        }

        if (t.Deadline < 0)
        {
            t.Abort("Manual timeout");
            return;
        }

        t.Deadline -= FrameSeconds;
        var now = t.Received;
        if (now == t.Counted)
        {
            t.Stall -= FrameSeconds;
            if (t.Stall < 0)
            {
                t.Abort();
                if (countProgress)
                {
                    Log.Warning(string.Format(CultureInfo.InvariantCulture, "Aborted: {0}, thread id: {1}", name, id));
                }

                t.Stall = TimeOut;
            }

            return;
        }

        if (countProgress)
        {
            CountBytes(now - t.Counted);
        }

        m_activity++;
        t.Counted = now;
        t.Stall = TimeOut;
    }

    /// <summary>The failure text of a transfer: an error of the request itself reads "Time out, " and the error.</summary>
    private static string FailureText(BundleTransfer t) =>
        t.TransferFailed && t.Error != "Manual timeout" ? "Time out, " + t.Error : t.Error ?? "";

    private BundleItem? TakeNext()
    {
        lock (m_queueSync)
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
    }

    private void CountBytes(ulong bytes)
    {
        m_downloadedBytes += bytes;
        DownloadingProgress = NeedDownloadBytes == 0 ? 0 : (float)m_downloadedBytes / NeedDownloadBytes;
    }

    /// <summary>
    /// One frame of an update routine: the bundles its lane put in place since the last frame go into the progress
    /// and are marked current, each in turn (past 300 finished ones the lists are written in full), and the journal
    /// takes the rest in one append. A kill before that append loses only these records; their files are whole and
    /// in place, and the next run simply fetches them again.
    /// </summary>
    private void TakeFinished(int id, UpdateLane lane)
    {
        if (lane.Finished.IsEmpty)
        {
            return;
        }

        lock (m_sync)
        {
            while (lane.Finished.TryDequeue(out var t))
            {
                CountBytes(t.Received - t.Counted);
                t.Counted = t.Received;
                m_activity++;
                ResetRetry(id);
                t.Item.State = BundleState.NoChange;
                m_bundleDownloaded.Add(t.Item);
                if (m_bundleDownloaded.Count > CountToWriteAllList)
                {
                    WriteListsLocked(all: true);
                }
            }

            WriteListsLocked(all: false);
        }
    }

    /// <summary>
    /// Marks an on-demand bundle whose file is in place as current and journals it, or writes the lists in full
    /// while the update queue is long. Runs on the transfer's thread, after the move; false when the downloader was
    /// stopped meanwhile (the file is then in place but unrecorded, so it is simply fetched again later).
    /// </summary>
    private bool RecordFinished(BundleItem b, Func<bool> stillWanted)
    {
        lock (m_sync)
        {
            if (!stillWanted())
            {
                return false;
            }

            b.State = BundleState.NoChange;
            m_bundleDownloaded.Add(b);
            WriteListsLocked(all: QueuedCount > CountToWriteAllList);
            return true;
        }
    }

    /// <summary>The lists in full, or the journal brought up to date; a failure is logged and the download counts as done.</summary>
    private void WriteListsLocked(bool all)
    {
        var ok = all ? WriteAllListFileLocked(out var error) : WriteListFile4DownloadedB(out error);
        if (!ok)
        {
            Log.Error("Write list file failed, error: " + error);
        }
    }

    /// <summary>Returns an entry a lane took but did not fetch to the front of the queue.</summary>
    private void PutBack(BundleItem b)
    {
        lock (m_queueSync)
        {
            m_bundle2Download.AddFirst(b);
        }
    }

    private bool AnyNeedDownload()
    {
        lock (m_sync)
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
    }

    /// <summary>
    /// Once no routine runs any more and entries still need a download, the update ends on a failure the player sees,
    /// whichever routine happened to end last: on the write failure when a routine could not write its bundle (a full
    /// disk), otherwise as a failed download whose confirmation fetches the entries left, which go back in the queue.
    /// </summary>
    private void ReportUnfinishedIfLast()
    {
        if (m_downloadingThreads is not { Count: 0 } || CurrentStage != Stage.Downloading)
        {
            return;
        }

        if (m_threadStages.Any(kv => kv.Key != 0 && kv.Value == Stage.WriteFileFailed))
        {
            SetState(Stage.WriteFileFailed, 0, m_writeFailureUrl, m_writeFailureMessage, 0, 0);
            return;
        }

        List<BundleItem> left;
        lock (m_sync)
        {
            lock (m_queueSync)
            {
                var queued = m_bundle2Download.ToHashSet();
                left = [.. m_bundles.Where(l => l is not null).SelectMany(l => l!).Where(b => b.NeedDownloadUnder(m_downloadStyle))];
                foreach (var b in left.Where(b => !queued.Contains(b)))
                {
                    m_bundle2Download.AddLast(b);
                }
            }
        }

        RecordStage(0, Stage.DownloadFailed);
        Message = "Not downloaded: " + string.Join(", ", left.Take(5).Select(b => b.Name));
        Log.Error("The update ended with bundles not downloaded; " + Message);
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
        lock (m_queueSync)
        {
            m_bundle2Download.AddLast(b);
        }

        EndRoutine(id);
        Log.Warning(string.Format(CultureInfo.InvariantCulture, "Download failed: {0}, thread id: {1}, error: {2}", b.Name, id, message));
        if (stage == Stage.WriteFileFailed)
        {
            RecordStage(id, Stage.WriteFileFailed);
            Message = message;
            m_writeFailureUrl = url;
            m_writeFailureMessage = message;
            ReportUnfinishedIfLast();
            return;
        }

        SetState(stage, id, url, message, NeedDownloadBytes, m_downloadedBytes);
    }

    /// <summary>Moves the next waiting on-demand download to the running list, while fewer than ten run.</summary>
    private ToDownloadBundle? TakeWaitingSingle()
    {
        lock (m_sync)
        {
            if (!IsLive || m_toDownloadSingleBundles.Count == 0 || m_downloadingSingleBundles.Count >= MaxDownloadThreadsCount)
            {
                return null;
            }

            var next = m_toDownloadSingleBundles[0];
            m_toDownloadSingleBundles.RemoveAt(0);
            m_downloadingSingleBundles.Add(next);
            return next;
        }
    }

    /// <summary>Runs on-demand downloads one after another on the transfer threads, taking the next waiting one as each ends.</summary>
    private async Task RunSingleChainAsync(ToDownloadBundle d)
    {
        while (true)
        {
            await RunSingleAsync(d).ConfigureAwait(false);
            lock (m_sync)
            {
                m_downloadingSingleBundles.Remove(d);
                m_singleFinished.Enqueue(d);
            }

            if (TakeWaitingSingle() is not { } next)
            {
                return;
            }

            d = next;
        }
    }

    private async Task RunSingleAsync(ToDownloadBundle d)
    {
        var b = d.BundleObj;
        if (b is null)
        {
            // No list names this path: there is no length or file name to download it by.
            d.Error = "No resource list names " + d.Path;
            d.Finished = true;
            return;
        }

        var t = new BundleTransfer(b, d.Url, RequestTimeLimit(b.Length));
        d.Transfer = t;
        bool StillWanted() => IsLive && !d.Cancelled;
        await t.RunAsync(StillWanted).ConfigureAwait(false);
        if (t.Error is null)
        {
            d.Succeeded = RecordFinished(b, StillWanted);
            d.Error = d.Succeeded ? null : "Request aborted";
        }
        else
        {
            d.Error = FailureText(t);
        }

        d.Finished = true;
    }

    private void FinishSingle(ToDownloadBundle d)
    {
        if (d.Succeeded)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "Download {0} succeed", d.Url));
        }
        else
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Download {0} failed, error: {1}", d.Url, d.Error));
        }

        var handlers = d.FinishedHandler?.GetInvocationList() ?? [];
        foreach (var h in handlers)
        {
            try
            {
                ((Action<bool, string?>)h)(d.Succeeded, d.Succeeded ? null : d.Error);
            }
            catch (Exception e)
            {
                Log.Exception(e);
            }
        }
    }

    /// <summary>
    /// One update routine's transfers: takes the next queued entry as soon as the previous one is fetched. The disk
    /// work of a bundle (its file created or replaced, on a writer thread) is done once the next bundle's request
    /// is out, so the connection never waits for the disk; a bundle counts as finished once its file is in place.
    /// The lane stops at its first failure, as the routine does, and says so only once it has ended, so the routine
    /// sees every bundle it finished and every entry it took but did not fetch is back in the queue.
    /// </summary>
    private sealed class UpdateLane(BundleDownloader owner, string rootUrl)
    {
        private volatile bool _cancelled;
        private volatile BundleTransfer? _current;
        private volatile BundleTransfer? _failed;
        private volatile bool _ended;

        public ConcurrentQueue<BundleTransfer> Finished { get; } = new();

        public BundleTransfer? Current => _current;

        /// <summary>The transfer that failed; set just before <see cref="Ended"/>.</summary>
        public BundleTransfer? Failed => _failed;

        /// <summary>True once the lane stopped: the queue had nothing more for it, it failed, or it was cancelled.</summary>
        public bool Ended => _ended;

        public Task Task { get; private set; } = Task.CompletedTask;

        /// <summary>
        /// Takes the lane's first entry here, on the frame thread, so which routines get work is settled in the frame
        /// that starts them; a lane with nothing to take ends at once. Taken on the lane's thread instead, a lane whose
        /// thread starts late (a loaded machine) could find an entry another routine had meanwhile failed on and put
        /// back, and fetch it once more than the retry rule allows.
        /// </summary>
        public void Start()
        {
            var first = StillWanted() ? owner.TakeNext() : null;
            if (first is null)
            {
                _ended = true;
                return;
            }

            Task = Task.Run(() => RunAsync(first));
        }

        public void Cancel()
        {
            _cancelled = true;
            _current?.Abort();
        }

        private bool StillWanted() => !_cancelled && owner.IsLive;

        /// <summary>
        /// The bundle already asked for when the lane stops at the previous one's failure: it is still finished if it
        /// can be, since other routines may have ended meanwhile, finding the queue empty; otherwise it goes back.
        /// </summary>
        private async Task SettleLastAsync(BundleTransfer next, Task fetching)
        {
            if (!StillWanted())
            {
                next.Abort();
            }

            await fetching.ConfigureAwait(false);
            if (next.Error is null && StillWanted())
            {
                await BundleWriters.Commit(next, StillWanted).ConfigureAwait(false);
                if (next.Error is null)
                {
                    Finished.Enqueue(next);
                    return;
                }
            }

            next.Discard();
            owner.PutBack(next.Item);
        }

        private async Task RunAsync(BundleItem first)
        {
            BundleTransfer? failed = null;
            BundleTransfer? fetched = null;
            BundleItem? taken = first;
            try
            {
                while (true)
                {
                    BundleTransfer? next = null;
                    var fetching = Task.CompletedTask;
                    if (taken is not null && !StillWanted())
                    {
                        // Cancelled before the lane's thread ran: the first entry goes back untouched.
                        owner.PutBack(taken);
                        taken = null;
                    }

                    if ((taken ?? (StillWanted() ? owner.TakeNext() : null)) is { } b)
                    {
                        taken = null;
                        next = new BundleTransfer(b, rootUrl + BundleLoader.EscapeSegments(b.Name), RequestTimeLimit(b.Length));
                        _current = next;
                        fetching = next.FetchAsync();
                    }

                    if (fetched is not null)
                    {
                        // The previous bundle's disk work, while the next one's request is on its way.
                        await BundleWriters.Commit(fetched, StillWanted).ConfigureAwait(false);
                        if (fetched.Error is not null || !StillWanted())
                        {
                            failed = fetched.Error is null ? null : fetched;
                            if (next is not null)
                            {
                                await SettleLastAsync(next, fetching).ConfigureAwait(false);
                            }

                            break;
                        }

                        Finished.Enqueue(fetched);
                        fetched = null;
                    }

                    if (next is null)
                    {
                        break;
                    }

                    await fetching.ConfigureAwait(false);
                    if (next.Error is not null)
                    {
                        failed = next;
                        break;
                    }

                    fetched = next;
                }
            }
            finally
            {
                // Only an unexpected end leaves a fetched body uncommitted; it must not hold its buffer or file.
                fetched?.Discard();
                _failed = failed;
                _ended = true;
            }
        }
    }
}
