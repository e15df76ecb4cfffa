using Corvale.Engine.Diagnostics;

namespace Corvale.LocalServer;

/// <summary>
/// The server's own files that hold what others must not read (the accounts' password hashes, the analytics
/// of devices): made readable by their owner alone, and put back so with a log line when found open to others.
/// Does nothing where the system has no Unix modes.
/// </summary>
public static class OwnerOnly
{
    public const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private const UnixFileMode Others = UnixFileMode.GroupRead | UnixFileMode.GroupWrite | UnixFileMode.GroupExecute
        | UnixFileMode.OtherRead | UnixFileMode.OtherWrite | UnixFileMode.OtherExecute;

    /// <summary>
    /// Makes the folder of <paramref name="path"/> (owner-only when it is new) and the file itself, empty and
    /// owner-only, when it is not there; an existing file open to others is repaired. A database opened on the
    /// file afterwards keeps the mode, and its journals take it from the file.
    /// </summary>
    public static void PrepareFile(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (OperatingSystem.IsWindows())
        {
            if (!string.IsNullOrEmpty(dir))
            {
                Directory.CreateDirectory(dir);
            }

            return;
        }

        if (!string.IsNullOrEmpty(dir) && !Directory.Exists(dir))
        {
            Directory.CreateDirectory(dir, FolderMode);
        }

        if (!File.Exists(full))
        {
            using var _ = new FileStream(full, new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write, UnixCreateMode = FileMode });
            return;
        }

        var mode = File.GetUnixFileMode(full);
        if ((mode & Others) != 0)
        {
            File.SetUnixFileMode(full, mode & ~Others);
            Log.Warning($"Server data: {full} could be read by others; it is now its owner's alone.");
        }
    }
}
