using Corvale.Engine.Diagnostics;

namespace Corvale.Engine.Storage;

/// <summary>Files that other users of the machine must not read: created and kept readable by their owner alone.</summary>
public static class OwnerOnlyFile
{
    /// <summary>Read and write for the owner alone.</summary>
    public const UnixFileMode Mode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    /// <summary>
    /// Takes every right of other users from an existing file, with a log line naming <paramref name="what"/> when
    /// there were any. A file whose rights cannot be changed is logged and left as it is. Nothing to do on Windows.
    /// </summary>
    public static void Repair(string path, string what)
    {
        if (OperatingSystem.IsWindows() || !File.Exists(path))
        {
            return;
        }

        try
        {
            var mode = File.GetUnixFileMode(path);
            var kept = mode & (Mode | UnixFileMode.UserExecute);
            if (kept == mode)
            {
                return;
            }

            File.SetUnixFileMode(path, kept);
            Log.Warning($"{what} {path} was open to other users ({Octal(mode)}); it is now the owner's alone ({Octal(kept)}).");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"{what} {path} is open to other users and cannot be made the owner's alone: {e.Message}");
        }
    }

    private static string Octal(UnixFileMode mode) => Convert.ToString((int)mode, 8).PadLeft(4, '0');
}
