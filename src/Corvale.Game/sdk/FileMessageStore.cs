using System.Text;

namespace Corvale.Game.Sdk;

/// <summary>
/// One file per undelivered batch, named by a new GUID, holding the batch's JSON text (UTF-8, no BOM). A file is
/// written under a temporary name and renamed into place, so a kill leaves the whole batch or no batch file; files
/// are created readable by the owner only. The folder is input from an earlier run and is not trusted: leftover
/// temporary files are removed, and files that are not batches are moved into a sibling ".bad" folder.
/// </summary>
public sealed class FileMessageStore : IMessageStore
{
    private const string TempSuffix = ".tmp";
    private static readonly UTF8Encoding Utf8NoBom = new(false, true);

    private readonly string msgDir;

    public FileMessageStore(string? msgDir)
    {
        if (string.IsNullOrEmpty(msgDir))
        {
            throw new ArgumentException("FileMessageStore(): msgDir is null");
        }

        this.msgDir = msgDir;
        Directory.CreateDirectory(msgDir);
    }

    public string MsgDir => msgDir;

    /// <summary>Where files that are not batches are moved.</summary>
    public string BadDir => msgDir.TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + ".bad";

    /// <summary>The stored batch ids, oldest file first.</summary>
    public List<string>? ScanForMsgIds()
    {
        try
        {
            var ids = new List<(DateTime Time, string Id)>();
            foreach (var path in Directory.GetFiles(msgDir))
            {
                var name = Path.GetFileName(path);
                if (IsId(name))
                {
                    ids.Add((File.GetLastWriteTimeUtc(path), name));
                }
                else if (name.EndsWith(TempSuffix, StringComparison.Ordinal))
                {
                    // A write cut short by a kill: the batch never reached the store.
                    File.Delete(path);
                    OsselLog.Warn("FileMessageStore: removed an unfinished batch file " + name);
                }
                else
                {
                    SetAside(name, "not a batch file name");
                }
            }

            ids.Sort(static (a, b) => a.Time != b.Time ? a.Time.CompareTo(b.Time) : string.CompareOrdinal(a.Id, b.Id));
            return ids.ConvertAll(static x => x.Id);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("FileMessageStore.ScanForMsgIds()", e.Message);
            return null;
        }
    }

    public string? ReadMsg(string msgId)
    {
        if (!IsId(msgId))
        {
            return null;
        }

        try
        {
            return File.ReadAllText(Path.Combine(msgDir, msgId), Utf8NoBom);
        }
        catch (DecoderFallbackException)
        {
            SetAside(msgId, "not UTF-8 text");
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("FileMessageStore.ReadMsg()", e.Message);
            return null;
        }
    }

    public string? WriteMsg(string? msgStr)
    {
        if (string.IsNullOrEmpty(msgStr))
        {
            return null;
        }

        var id = Guid.NewGuid().ToString("D");
        var path = Path.Combine(msgDir, id);
        var temp = path + TempSuffix;
        try
        {
            Directory.CreateDirectory(msgDir);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.ReadWrite, Share = FileShare.ReadWrite };
            if (!OperatingSystem.IsWindows())
            {
                options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            }

            using (var file = new FileStream(temp, options))
            {
                file.Write(Utf8NoBom.GetBytes(msgStr));
                file.Flush(true);
            }

            File.Move(temp, path, true);
            return id;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("FileMessageStore.WriteMsg()", e.Message);
            TryDelete(temp);
            return null;
        }
    }

    public void RemoveMsg(string msgId)
    {
        if (!IsId(msgId))
        {
            return;
        }

        var path = Path.Combine(msgDir, msgId);
        try
        {
            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error(e.Message);
        }
    }

    /// <summary>Moves a stored file that is not a batch out of the way, so it is neither posted nor read again.</summary>
    public void SetAside(string name, string reason)
    {
        try
        {
            Directory.CreateDirectory(BadDir);
            File.Move(Path.Combine(msgDir, name), Path.Combine(BadDir, name + "." + Guid.NewGuid().ToString("N")[..8]), true);
            OsselLog.Warn("FileMessageStore: set aside " + name + " (" + reason + ")");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            OsselLog.Error("FileMessageStore: cannot set aside " + name, e.Message);
        }
    }

    private static bool IsId(string name) =>
        name.Length == 36 && Guid.TryParseExact(name, "D", out var g) && g.ToString("D") == name;

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
