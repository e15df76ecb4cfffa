using System.Collections;
using System.Globalization;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

public sealed partial class BundleDownloader
{
    private readonly LinkedList<BundleItem> m_decompressQueue = new();
    private readonly Dictionary<string, int> m_decompressAttempts = new(StringComparer.Ordinal);
    private readonly List<Routine> m_decompressRoutines = [];
    private string? m_decompressError;

    private IEnumerator CheckRoutine()
    {
        m_threadStages.Clear();

        if (NeedDecompress())
        {
            yield return DecompressRoutine();
            if (CurrentStage != Stage.DecompressFinished)
            {
                yield break;
            }
        }

        SetStateQuiet(Stage.Checking, "", 0, 0);
        var versionUrl = RootUrl + VersionName + "?" + CacheBuster();
        Log.Info("Check version: " + versionUrl);
        var versionRequest = WebRequest.Get(versionUrl).Send();
        yield return WebServer.WaitWithStallLimit(versionRequest, TimeOut);
        Log.Info("Server version: " + Excerpt(versionRequest.Text));
        if (!string.IsNullOrEmpty(versionRequest.Error))
        {
            SetState(Stage.CheckFailed, 0, versionUrl, versionRequest.Error, 0, 0);
            yield break;
        }

        var serverVersion = versionRequest.Text.Trim();
        if (serverVersion.Length == 0)
        {
            SetState(Stage.CheckFailed, 0, versionUrl, "Nothing in version", 0, 0);
            yield break;
        }

        if (serverVersion.Length > MaxVersionLength || serverVersion.Any(c => char.IsControl(c) || char.IsWhiteSpace(c))
            || serverVersion.Split('.', StringSplitOptions.RemoveEmptyEntries).Length < 3)
        {
            SetState(Stage.CheckFailed, 0, versionUrl, "Bad version: " + Excerpt(serverVersion), 0, 0);
            yield break;
        }

        m_versionContent = serverVersion;

        bool[] flags;
        if (m_downloadStyle == DownloadStyle.ForceCheckAndDownloadAll)
        {
            flags = [true, true, true];
            for (var i = 0; i < 3; i++)
            {
                m_bundles[i] = null;
                m_dicBundles[i] = null;
            }
        }
        else
        {
            var local = ReadLocalText(VersionName, out var localError);
            if (local is null)
            {
                Log.Warning("Get local version failed: " + localError);
            }

            flags = CompareVersion(serverVersion, local ?? "");
        }

        long totalListBytes = 0;
        var announced = new long?[3];
        if (flags.Any(f => f))
        {
            var infoUrl = RootUrl + ListInfoName;
            var info = WebRequest.Get(infoUrl).Send();
            yield return WebServer.WaitWithStallLimit(info, TimeOut);
            if (!string.IsNullOrEmpty(info.Error))
            {
                SetState(Stage.CheckFailed, 0, infoUrl, info.Error, 0, 0);
                yield break;
            }

            var sizes = info.Text.Split(';', StringSplitOptions.RemoveEmptyEntries);
            for (var i = 0; i < 3 && i < sizes.Length; i++)
            {
                if (long.TryParse(sizes[i].Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var size) && size >= 0)
                {
                    announced[i] = size;
                    if (flags[i])
                    {
                        totalListBytes += size;
                    }
                }
            }

            // The index is what tells a whole list from one cut short; without a size for a list to fetch (a page in
            // its place, a line cut off) nothing could.
            for (var i = 0; i < 3; i++)
            {
                if (flags[i] && announced[i] is null)
                {
                    SetState(Stage.CheckFailed, 0, infoUrl, $"Unreadable list index: no size for {ListFileNames[i]}", 0, 0);
                    yield break;
                }
            }
        }

        var journal = ReadDownloadedBundleFile();
        ulong finishedListBytes = 0;
        for (var i = 0; i < 3; i++)
        {
            if (m_bundles[i] is not null)
            {
                continue;
            }

            if (!flags[i])
            {
                var text = ReadLocalText(ListFileNames[i], out var readError);
                if (text is not null)
                {
                    var map = new Dictionary<string, BundleItem>(StringComparer.Ordinal);
                    m_bundles[i] = ReadLocalListFile(text, map, journal);
                    m_dicBundles[i] = map;
                    continue;
                }

                // An unchanged list that cannot be read would leave its slot empty for ever; fetch it instead.
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get persist list failed: {0}, file: {1}", readError, ListFileNames[i]));
            }

            var listUrl = RootUrl + ListFileNames[i];
            var request = WebRequest.Get(listUrl);
            request.Timeout = 60;
            request.Send();
            var stall = (float)TimeOut;
            ulong seen = 0;
            while (!request.IsDone)
            {
                yield return null;
                var now = request.DownloadedBytes;
                if (now != seen)
                {
                    seen = now;
                    stall = TimeOut;
                    CheckingProgress = totalListBytes > 0 ? (float)(finishedListBytes + now) / totalListBytes : 0;
                }
                else
                {
                    stall -= FrameSeconds;
                    if (stall < 0)
                    {
                        request.Abort();
                        stall = float.MaxValue;
                    }
                }
            }

            if (!string.IsNullOrEmpty(request.Error))
            {
                SetState(Stage.CheckFailed, 0, listUrl, request.Error, 0, 0);
                yield break;
            }

            // A list cut short (a file still being put up, a proxy that gave up) still reads as entries, and marking by
            // it would delete every cached bundle past the cut and record the version as had: no later start would
            // fetch that list again. The index says how long each list is; a list of another length is not the list.
            if (announced[i] is { } expected && request.Data.LongLength != expected)
            {
                SetState(Stage.CheckFailed, 0, listUrl, string.Create(CultureInfo.InvariantCulture,
                    $"Incomplete resource list: {ListFileNames[i]} ({request.Data.LongLength} of {expected} bytes)"), 0, 0);
                yield break;
            }

            finishedListBytes += request.DownloadedBytes;
            CheckingProgress = totalListBytes > 0 ? Math.Min(1f, (float)finishedListBytes / totalListBytes) : 1f;

            var persist = ReadLocalText(ListFileNames[i], out var persistError);
            if (persist is null)
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get persist list failed: {0}, file: {1}", persistError, ListFileNames[i]));
            }

            // A list without one usable entry would remove every cached bundle of it: a broken server (an error page,
            // junk), not a release. Only a blank list may say that a list has no bundles, and only while none is cached.
            var server = ReadNetListFile(request.Text, null);
            var blank = string.IsNullOrWhiteSpace(request.Text);
            if (server.Count == 0 && (!blank || ReadLocalListFile(persist ?? "", null, null).Count > 0))
            {
                SetState(Stage.CheckFailed, 0, listUrl, (blank ? "Empty resource list: " : "No usable entry in resource list: ") + ListFileNames[i], 0, 0);
                yield break;
            }

            m_bundles[i] = MarkBundlesCore(server, persist, out var marked, journal, ClaimsOfOtherLists(i));
            m_dicBundles[i] = marked;
        }

        NeedDownloadBytes = 0;
        var queued = QueueWhatNeedsDownload();
        NeedDownloadBytes = queued;
        if (!WriteAllListFile(out var listError))
        {
            SetState(Stage.WriteFileFailed, 0, "", listError, 0, 0);
            yield break;
        }

        // A check starts again from its first request after each failure, so only a whole check that got this far
        // counts as a success; resetting after each good request would retry a list that always fails for ever.
        ResetRetry(0);
        if (QueuedCount > 0)
        {
            SetState(Stage.CheckSucceed, 0, "", "Check finished.", queued, 0);
        }
        else if (WriteVersion(out var versionError))
        {
            SetState(Stage.CheckSucceed, 0, "", "Check finished.", 0, 0);
        }
        else if (SetState(Stage.CheckFailed, 0, "", versionError, 0, 0))
        {
            yield break;
        }

        SendClientEvent?.Invoke("e1003");
    }

    /// <summary>
    /// The final phase of a check: deletes the files of removed entries (and the folders they leave empty), then
    /// queues what needs a download, with the update's own entries whose file has gone from the cache. An entry whose file the cache cannot take (a folder has its name, or a file
    /// has the name of one of its folders) is refused with a log line and left out of the lists, so the update can
    /// always finish. An entry whose file is already in place whole (its listed size and hash: a run that ended
    /// between putting a bundle in place and recording it) is current without a download.
    /// </summary>
    private ulong QueueWhatNeedsDownload()
    {
        ulong queued = 0;
        lock (m_sync)
        {
            lock (m_queueSync)
            {
                m_bundle2Download.Clear();
                for (var i = 0; i < 3; i++)
                {
                    foreach (var b in m_bundles[i]!)
                    {
                        if (b.State == BundleState.Removed)
                        {
                            DeleteRemoved(b.Name);
                        }
                    }
                }

                var folderIsFile = new Dictionary<string, bool>(StringComparer.Ordinal);
                for (var i = 0; i < 3; i++)
                {
                    var list = m_bundles[i]!;
                    for (var n = 0; n < list.Count; n++)
                    {
                        var b = list[n];
                        if (b is { State: BundleState.NoChange, DownloadWhenUse: false } && !File.Exists(BundleLoader.GetAssetBundlePersistPath(b.Name)))
                        {
                            // A copy found damaged was deleted (or the file went otherwise): the update fetches it again.
                            Log.Warning($"Bundle {b.Name} is current in the lists but not in the cache; it is downloaded again");
                            b.State = BundleState.Modified;
                        }

                        if (!b.NeedDownloadUnder(m_downloadStyle))
                        {
                            continue;
                        }

                        if (Unwritable(b.Name, folderIsFile) is { } why)
                        {
                            Log.Error($"Bundle entry refused, the cache cannot take it: {b.Name} ({why})");
                            list.RemoveAt(n--);
                            if (m_dicBundles[i]!.TryGetValue(b.Name, out var mapped) && ReferenceEquals(mapped, b))
                            {
                                m_dicBundles[i]!.Remove(b.Name);
                            }

                            continue;
                        }

                        if (CompleteInCache(b))
                        {
                            Log.Info($"Bundle {b.Name} is in the cache whole already; it is not downloaded again");
                            b.State = BundleState.NoChange;
                            continue;
                        }

                        m_bundle2Download.AddLast(b);
                        queued += (ulong)b.Length;
                    }
                }
            }
        }

        return queued;
    }

    /// <summary>Deletes a removed entry's file, then each folder above it that this leaves empty, up to the cache.</summary>
    private static void DeleteRemoved(string name)
    {
        var path = BundleLoader.GetAssetBundlePersistPath(name);
        if (!File.Exists(path))
        {
            return;
        }

        TryDelete(path);
        for (var slash = name.LastIndexOf('/'); slash > 0; slash = name.LastIndexOf('/', slash - 1))
        {
            var folder = BundleLoader.GetAssetBundlePersistPath(name[..slash]);
            try
            {
                if (Directory.EnumerateFileSystemEntries(folder).Any())
                {
                    return;
                }

                Directory.Delete(folder);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return;
            }
        }
    }

    /// <summary>Why the cache cannot take a file of this name, or null when it can; what each folder is, is remembered.</summary>
    private static string? Unwritable(string name, Dictionary<string, bool> folderIsFile)
    {
        if (Directory.Exists(BundleLoader.GetAssetBundlePersistPath(name)))
        {
            return "a folder of the cache has its name";
        }

        for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
        {
            var folder = name[..slash];
            if (!folderIsFile.TryGetValue(folder, out var file))
            {
                folderIsFile[folder] = file = File.Exists(BundleLoader.GetAssetBundlePersistPath(folder));
            }

            if (file)
            {
                return $"'{folder}' is a file in the cache";
            }
        }

        return null;
    }

    /// <summary>True when the entry's file is in the cache with its listed size and a digest equal to its hash.</summary>
    private static bool CompleteInCache(BundleItem b)
    {
        if (!b.LengthDeclared || b.Hash.Length != 32 || !b.Hash.All(char.IsAsciiHexDigit))
        {
            return false;
        }

        var path = BundleLoader.GetAssetBundlePersistPath(b.Name);
        var info = new FileInfo(path);
        return info.Exists && info.Length == b.Length
            && string.Equals(MD5.GetFileMd5String(path), b.Hash, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>The longest server version text taken; longer is a broken answer (a page, a file).</summary>
    public const int MaxVersionLength = 64;

    /// <summary>A short, printable excerpt of a server answer for the log.</summary>
    public static string Excerpt(string? text, int max = MaxVersionLength)
    {
        if (string.IsNullOrEmpty(text))
        {
            return "(empty)";
        }

        var builder = new System.Text.StringBuilder(Math.Min(text.Length, max) + 32);
        foreach (var c in text.AsSpan(0, Math.Min(text.Length, max)))
        {
            builder.Append(char.IsControl(c) || char.IsSurrogate(c) ? '?' : c);
        }

        if (text.Length > max)
        {
            builder.Append(CultureInfo.InvariantCulture, $"... ({text.Length} chars)");
        }

        return builder.ToString();
    }

    /// <summary>The names and folders the other filled list slots already take in the cache.</summary>
    private BundleName.Claims ClaimsOfOtherLists(int list)
    {
        var claims = new BundleName.Claims();
        for (var j = 0; j < 3; j++)
        {
            if (j != list && m_bundles[j] is { } entries)
            {
                foreach (var b in entries)
                {
                    if (b.State != BundleState.Removed)
                    {
                        claims.Claim(b.Name);
                    }
                }
            }
        }

        return claims;
    }

    /// <summary>Copies the built-in bundles into the cache and merges the built-in lists into the cached ones.</summary>
    private IEnumerator DecompressRoutine()
    {
        var started = WallClock.Now;
        RecordStage(0, Stage.Decompressing);
        m_decompressTotalCount = 0;
        m_decompressQueue.Clear();
        m_decompressAttempts.Clear();
        m_decompressError = null;
        var builtIn = new List<BundleItem>[3];
        for (var i = 0; i < 3; i++)
        {
            var request = WebRequest.Get(BundleLoader.GetAssetBundleStreamingUrl(ListFileNames[i])).Send();
            yield return request;
            if (!string.IsNullOrEmpty(request.Error))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get streaming list failed: {0}, file: {1}", request.Error, ListFileNames[i]));
            }

            builtIn[i] = string.IsNullOrEmpty(request.Error) ? ReadNetListFile(request.Text, null) : [];
            m_decompressTotalCount += builtIn[i].Count;
            foreach (var b in builtIn[i])
            {
                b.State = BundleState.NoChange;
                m_decompressQueue.AddLast(b);
            }
        }

        m_decompressedCount = 0;
        var host = UIRoutineHost.uiRoutineHost!;
        m_decompressRoutines.Clear();
        for (var i = 0; i < MaxDecompressThreadsCount; i++)
        {
            m_decompressRoutines.Add(host.StartRoutine(CopyRoutine()));
        }

        while (m_decompressedCount < m_decompressTotalCount && m_decompressError is null)
        {
            yield return null;
        }

        if (m_decompressError is not null)
        {
            StopDecompressRoutines();
            SetState(Stage.WriteFileFailed, 0, "", m_decompressError, 0, 0);
            yield break;
        }

        var journal = ReadDownloadedBundleFile();
        for (var i = 0; i < 3; i++)
        {
            var persist = ReadLocalText(ListFileNames[i], out var readError);
            if (persist is null && File.Exists(BundleLoader.GetAssetBundlePersistPath(ListFileNames[i])))
            {
                Log.Warning(string.Format(CultureInfo.InvariantCulture, "Get persist list failed: {0}, file: {1}", readError, ListFileNames[i]));
            }

            var merged = new List<BundleItem>(builtIn[i]);
            var names = new HashSet<string>(merged.Select(b => b.Name), StringComparer.Ordinal);
            foreach (var b in ReadLocalListFile(persist ?? "", null, journal))
            {
                if (names.Add(b.Name))
                {
                    merged.Add(b);
                }
            }

            bool written;
            string writeError;
            lock (m_sync)
            {
                written = WriteListFile(ListFileNames[i], merged, m_listBuilder, out writeError);
            }

            if (!written)
            {
                SetState(Stage.WriteFileFailed, 0, "", writeError, 0, 0);
                yield break;
            }
        }

        var version = WebRequest.Get(BundleLoader.GetAssetBundleStreamingUrl(VersionName)).Send();
        yield return version;
        string error;
        if (!string.IsNullOrEmpty(version.Error))
        {
            error = "Read built-in version failed: " + version.Error;
        }
        else if (WriteBytes(BundleLoader.GetAssetBundlePersistPath(VersionName), version.Data, out error))
        {
            var prefs = PreferenceStore();
            prefs.SetString(AppVersionKey, Application.Version);
            prefs.Save();
            RecordStage(0, Stage.DecompressFinished);
            SendClientEvent?.Invoke("e1002");
            var ended = WallClock.Now;
            Log.Info(string.Format(CultureInfo.InvariantCulture,
                "Decompress, start time: {0}, end time: {1}, total seconds: {2}, total count: {3}",
                started, ended, (ended - started).TotalSeconds, m_decompressTotalCount));
            yield break;
        }

        SetState(Stage.WriteFileFailed, 0, "", error, 0, 0);
    }

    private IEnumerator CopyRoutine()
    {
        while (m_decompressQueue.First is { } node && m_decompressError is null)
        {
            var b = node.Value;
            m_decompressQueue.RemoveFirst();
            var request = WebRequest.Get(BundleLoader.GetAssetBundleStreamingUrl(b.Name)).Send();
            yield return request;
            var error = request.Error;
            if (string.IsNullOrEmpty(error) && WriteBytes(BundleLoader.GetAssetBundlePersistPath(b.Name), request.Data, out var writeError) is false)
            {
                error = writeError;
            }

            if (string.IsNullOrEmpty(error))
            {
                m_decompressedCount++;
                continue;
            }

            var message = string.Format(CultureInfo.InvariantCulture, "Decompress failed, name:{0}  error:{1}", b.Name, error);
            Log.Error(message);
            var attempts = m_decompressAttempts[b.Name] = (m_decompressAttempts.TryGetValue(b.Name, out var a) ? a : 0) + 1;
            if (attempts >= MaxDecompressAttempts)
            {
                // A built-in bundle that can never be copied would hold the copy stage for ever; report it.
                m_decompressError = message;
                yield break;
            }

            m_decompressQueue.AddLast(b);
        }
    }

    private void StopDecompressRoutines()
    {
        foreach (var r in m_decompressRoutines)
        {
            r.Stop();
        }

        m_decompressRoutines.Clear();
    }

    /// <summary>Records a stage that never retries (progress stages).</summary>
    private void SetStateQuiet(Stage stage, string msg, ulong total, ulong downloaded)
    {
        RecordStage(0, stage);
        Message = msg;
        NeedDownloadBytes = total;
        m_downloadedBytes = downloaded;
    }

    /// <summary>Reads a cache file's text; null with the reason when it does not exist or cannot be read.</summary>
    private static string? ReadLocalText(string name, out string error)
    {
        var path = BundleLoader.GetAssetBundlePersistPath(name);
        try
        {
            error = "";
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
