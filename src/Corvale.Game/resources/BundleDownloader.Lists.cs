using System.Globalization;
using System.Text;

namespace Corvale.Game.Resources;

public sealed partial class BundleDownloader
{
    // Whether the journal file is known to hold exactly the first m_journalCount entries of m_bundleDownloaded.
    private bool m_journalDirty = true;
    private int m_journalCount;
    private FileStream? m_journalStream;

    /// <summary>Closes the journal file before it is replaced or deleted.</summary>
    private void CloseJournal()
    {
        try
        {
            m_journalStream?.Dispose();
        }
        catch (IOException e)
        {
            Log.Warning($"Close journal failed: {e.Message}");
            m_journalDirty = true;
        }

        m_journalStream = null;
    }

    /// <summary>Which lists must be fetched: flag i is true when component i of the server version differs from the local one.</summary>
    public static bool[] CompareVersion(string serverVersion, string localVersion)
    {
        var flags = new bool[3];
        if (string.IsNullOrEmpty(localVersion))
        {
            Array.Fill(flags, true);
            return flags;
        }

        var server = Split(serverVersion.Trim(), '.');
        var local = Split(localVersion.Trim(), '.');
        for (var i = 0; i < 3; i++)
        {
            var s = i < server.Length ? server[i] : null;
            flags[i] = i >= local.Length || s is null || !string.Equals(s, local[i], StringComparison.Ordinal);
        }

        return flags;
    }

    /// <summary>
    /// Entries of a server-format list ("name,hash,length,type;"), in order. An entry is taken only with a plain
    /// relative name and a hash; every other piece of the text is refused with a log line (the first few of a list,
    /// then their count), so that an error page or junk gives no entry at all. With a map, entries are also stored
    /// by name (a later one wins there).
    /// </summary>
    public static List<BundleItem> ReadNetListFile(string text, Dictionary<string, BundleItem>? map)
    {
        var result = new List<BundleItem>();
        var refused = 0;
        foreach (var entry in Split(text, ';'))
        {
            var f = Split(entry, ',');
            if (f.Length == 0)
            {
                continue;
            }

            var name = BundleName.Canonical(f[0]);
            if (name is null || f.Length < 2)
            {
                if (++refused <= RefusalsLogged)
                {
                    Log.Error((name is null ? "Bundle entry refused, not a plain relative path: " : "Bundle entry refused, it has no hash: ")
                        + Excerpt(f[0], BundleName.MaxLength));
                }

                continue;
            }

            var length = f.Length > 2 && int.TryParse(f[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var l) ? l : 0;
            var whenUse = f.Length > 3 && f[3] == "0";
            var item = new BundleItem(name, f[1], length, whenUse);
            result.Add(item);
            if (map is not null)
            {
                map[name] = item;
            }
        }

        if (refused > RefusalsLogged)
        {
            Log.Error(string.Format(CultureInfo.InvariantCulture, "Bundle entries refused in all: {0}", refused));
        }

        return result;
    }

    /// <summary>How many refused entries of one list are logged one by one.</summary>
    public const int RefusalsLogged = 20;

    /// <summary>Entries of a local list ("name,hash,flag;") with their state: flag "1" or a journal record is current.</summary>
    public static List<BundleItem> ReadLocalListFile(string text, Dictionary<string, BundleItem>? map, Dictionary<string, BundleItem>? journal)
    {
        var result = new List<BundleItem>();
        foreach (var entry in Split(text, ';'))
        {
            var f = Split(entry, ',');
            if (f.Length == 0 || AcceptName(f[0]) is not { } name)
            {
                continue;
            }

            var hash = f.Length > 1 ? f[1] : "";
            var flag = f.Length > 2 ? f[2] : "";
            var item = new BundleItem(name, hash, 0, flag != "1");
            if (flag == "1")
            {
                item.State = BundleState.NoChange;
            }
            else if (journal is not null && journal.TryGetValue(name, out var done))
            {
                item.Hash = done.Hash;
                item.State = BundleState.NoChange;
            }
            else
            {
                item.State = BundleState.DownloadWhenUse;
            }

            result.Add(item);
            if (map is not null)
            {
                map[name] = item;
            }
        }

        return result;
    }

    /// <summary>The journal: bundles downloaded since the lists were last written in full, by name.</summary>
    public static Dictionary<string, BundleItem> ReadDownloadedBundleFile()
    {
        var map = new Dictionary<string, BundleItem>(StringComparer.Ordinal);
        var path = BundleLoader.GetAssetBundlePersistPath(DownloadedBundlesFile);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return map;
            }

            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Read downloaded bundles failed: {e.Message}");
            return map;
        }

        foreach (var entry in Split(text, ';'))
        {
            var f = Split(entry, ',');
            if (f.Length >= 2 && AcceptName(f[0]) is { } name)
            {
                map[name] = new BundleItem(name, f[1], 0, false) { State = BundleState.NoChange };
            }
        }

        return map;
    }

    /// <summary>
    /// Marks the server list's entries against the local list; local entries the server lacks come last as Removed.
    /// An entry whose path clashes with another's is refused (<see cref="BundleName.Refuse"/>) and takes nothing with
    /// it: what the local list holds of that name stays as it is, and no entry is left out on its account.
    /// </summary>
    public static List<BundleItem> MarkBundles(string netListContent, string? localListContent,
        out Dictionary<string, BundleItem> map, Dictionary<string, BundleItem>? journal)
    {
        if (string.IsNullOrEmpty(netListContent))
        {
            throw new ArgumentException("The server list is empty.", nameof(netListContent));
        }

        return MarkBundlesCore(ReadNetListFile(netListContent, null), localListContent, out map, journal);
    }

    private static List<BundleItem> MarkBundlesCore(List<BundleItem> server, string? localListContent,
        out Dictionary<string, BundleItem> map, Dictionary<string, BundleItem>? journal, BundleName.Claims? others = null)
    {
        var localMap = new Dictionary<string, BundleItem>(StringComparer.Ordinal);
        var local = string.IsNullOrEmpty(localListContent) ? [] : ReadLocalListFile(localListContent, localMap, journal);
        var refused = BundleName.Refuse(server.Select(b => b.Name),
            name => localMap.ContainsKey(name) || File.Exists(BundleLoader.GetAssetBundlePersistPath(name)), others);
        foreach (var (name, reason) in refused)
        {
            Log.Error($"Bundle entry refused, its path clashes with another entry's: {name} ({reason})");
        }

        map = new Dictionary<string, BundleItem>(StringComparer.Ordinal);
        var result = new List<BundleItem>(server.Count);
        foreach (var item in server)
        {
            if (refused.ContainsKey(item.Name))
            {
                continue;
            }

            result.Add(item);
            map[item.Name] = item;
            if (!localMap.TryGetValue(item.Name, out var old))
            {
                item.State = item.DownloadWhenUse ? BundleState.DownloadWhenUse : BundleState.Added;
            }
            else if (!string.Equals(old.Hash, item.Hash, StringComparison.Ordinal))
            {
                item.State = item.DownloadWhenUse ? BundleState.DownloadWhenUse : BundleState.Modified;
            }
            else
            {
                item.State = item.DownloadWhenUse ? old.State : BundleState.NoChange;
            }
        }

        foreach (var old in local)
        {
            if (!map.ContainsKey(old.Name))
            {
                if (!refused.ContainsKey(old.Name))
                {
                    old.State = BundleState.Removed;
                }

                result.Add(old);
                map[old.Name] = old;
            }
        }

        return result;
    }

    /// <summary>Writes a local list ("name,hash,flag;"); Removed entries are left out. Never throws.</summary>
    public static bool WriteListFile(string fileName, IEnumerable<BundleItem> entries, StringBuilder builder, out string error)
    {
        builder.Clear();
        foreach (var b in entries)
        {
            switch (b.State)
            {
                case BundleState.NoChange:
                    builder.Append(b.Name).Append(',').Append(b.Hash).Append(",1;");
                    break;
                case BundleState.DownloadWhenUse:
                    builder.Append(b.Name).Append(',').Append(b.Hash).Append(",0;");
                    break;
                case BundleState.Added:
                case BundleState.Modified:
                    builder.Append(b.Name).Append(",?,0;");
                    break;
                case BundleState.Removed:
                    break;
                case BundleState.None:
                    error = string.Format(CultureInfo.InvariantCulture, "Unexptected bundle state, bundle: {0}, state: {1}", b.Name, b.State);
                    Log.Error(error);
                    return false;
                default:
                    error = "Unknown state: " + b.State;
                    Log.Error(error);
                    return false;
            }
        }

        return WriteBytes(BundleLoader.GetAssetBundlePersistPath(fileName), Encoding.UTF8.GetBytes(builder.ToString()), out error);
    }

    /// <summary>Writes the three local lists; once all are written the journal is deleted and emptied.</summary>
    public bool WriteAllListFile(out string error)
    {
        lock (m_sync)
        {
            return WriteAllListFileLocked(out error);
        }
    }

    private bool WriteAllListFileLocked(out string error)
    {
        for (var i = 0; i < 3; i++)
        {
            if (!WriteListFile(ListFileNames[i], m_bundles[i] ?? [], m_listBuilder, out error))
            {
                return false;
            }
        }

        CloseJournal();
        try
        {
            File.Delete(BundleLoader.GetAssetBundlePersistPath(DownloadedBundlesFile));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Delete journal failed: {e.Message}");
        }

        m_bundleDownloaded.Clear();
        m_journalDirty = File.Exists(BundleLoader.GetAssetBundlePersistPath(DownloadedBundlesFile));
        m_journalCount = 0;
        error = "";
        return true;
    }

    public bool WriteVersion(out string error) =>
        WriteBytes(BundleLoader.GetAssetBundlePersistPath(VersionName), Encoding.UTF8.GetBytes(m_versionContent), out error);

    /// <summary>
    /// Brings the journal up to every bundle finished since the last full list write, in the order they finished.
    /// While the file is known to hold exactly the earlier entries, only the newer ones are appended, in one write:
    /// a full rewrite per bundle costs a file creation and a rename each time and held up the frame. A torn append
    /// (a power loss) can only cut the appended entries short, and a cut name or hash never matches a list entry's,
    /// so those bundles are simply fetched again. After any doubt (a failed write, a new check) the file is
    /// rewritten whole.
    /// </summary>
    private bool WriteListFile4DownloadedB(out string error)
    {
        lock (m_sync)
        {
            return WriteJournalLocked(out error);
        }
    }

    private bool WriteJournalLocked(out string error)
    {
        error = "";
        if (m_bundleDownloaded.Count == 0)
        {
            return true;
        }

        var path = BundleLoader.GetAssetBundlePersistPath(DownloadedBundlesFile);
        m_listBuilder.Clear();
        if (!m_journalDirty && m_journalCount <= m_bundleDownloaded.Count)
        {
            if (m_journalCount == m_bundleDownloaded.Count)
            {
                return true;
            }

            for (var i = m_journalCount; i < m_bundleDownloaded.Count; i++)
            {
                var b = m_bundleDownloaded[i];
                m_listBuilder.Append(b.Name).Append(',').Append(b.Hash).Append(';');
            }

            try
            {
                // Kept open between appends: opening the file for each bundle cost more than the download itself.
                m_journalStream ??= new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
                m_journalStream.Write(Encoding.UTF8.GetBytes(m_listBuilder.ToString()));
                m_journalStream.Flush();
                m_journalCount = m_bundleDownloaded.Count;
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Log.Warning($"Append to journal failed, rewriting it: {e.Message}");
                m_listBuilder.Clear();
            }
        }

        CloseJournal();

        foreach (var b in m_bundleDownloaded)
        {
            m_listBuilder.Append(b.Name).Append(',').Append(b.Hash).Append(';');
        }

        var ok = WriteBytes(path, Encoding.UTF8.GetBytes(m_listBuilder.ToString()), out error);
        m_journalDirty = !ok;
        m_journalCount = ok ? m_bundleDownloaded.Count : 0;
        return ok;
    }

    /// <summary>
    /// Writes a file so that a crash at any moment leaves the old content or the new, never a torn file:
    /// the bytes go to a temporary file (in the cache's staging folder), which then replaces the target. Never throws.
    /// No flush to the disk: a killed process loses nothing that was written, and after a power loss a
    /// damaged bundle fails to load and is fetched again, while a sync per bundle would stall the frame.
    /// </summary>
    public static bool WriteBytes(string path, byte[] bytes, out string error)
    {
        var temp = BundleTransfer.NewTempPath(path);
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(temp))!);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
            }

            File.Move(temp, path, overwrite: true);
            error = "";
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            TryDelete(temp);
            error = string.Format(CultureInfo.InvariantCulture, "Write bytes failed, path: {0}, error: {1}", path, e.Message);
            Log.Error(error);
            return false;
        }
        finally
        {
            BundleTransfer.ReleaseTemp(temp);
        }
    }

    /// <summary>The cache needs the built-in bundles when another app version copied them, or when it has no version file.</summary>
    public static bool NeedDecompress() =>
        PreferenceStore().GetString(AppVersionKey, "") != Application.Version
        || !File.Exists(BundleLoader.GetAssetBundlePersistPath(VersionName));

    private static string? AcceptName(string raw)
    {
        var name = BundleName.Canonical(raw);
        if (name is null)
        {
            Log.Error("Bundle entry refused, not a plain relative path: " + Excerpt(raw, BundleName.MaxLength));
        }

        return name;
    }

    private static string[] Split(string text, char separator) =>
        text.Split(separator, StringSplitOptions.RemoveEmptyEntries);

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Delete failed: {path}, error: {e.Message}");
        }
    }
}
