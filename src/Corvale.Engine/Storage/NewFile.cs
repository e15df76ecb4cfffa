using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Corvale.Engine.Storage;

/// <summary>
/// Creates a file that does not exist yet so that it appears whole or not at all, without a temporary name. On
/// Linux the bytes go to an unnamed file of the folder's file system, which is then linked under its name: a kill
/// before the link leaves nothing behind (the file system frees the unnamed file), and it costs one entry in the
/// folder where a temporary file and a rename cost three. Elsewhere the caller writes a temporary file and moves it.
/// </summary>
public static partial class NewFile
{
    public enum Result
    {
        /// <summary>The file is in place with all the bytes.</summary>
        Written,

        /// <summary>A file of that name already exists; nothing was changed.</summary>
        Exists,

        /// <summary>The platform or file system cannot do this; nothing was changed.</summary>
        Unsupported,
    }

    private const int AtFdCwd = -100;
    private const int AtSymlinkFollow = 0x400;
    private const int OWriteOnly = 0x1;
    private const int OCloseOnExec = 0x80000;
    private const int FileMode = 0x1B6; // 0666, less the process's umask, as any new file
    private const int ENOENT = 2;
    private const int EEXIST = 17;

    // O_TMPFILE differs between architectures; only those whose value is known here are tried.
    private static readonly int s_tmpFileFlag = RuntimeInformation.ProcessArchitecture switch
    {
        Architecture.X64 or Architecture.X86 => 0x410000,
        Architecture.Arm64 or Architecture.Arm => 0x404000,
        _ => 0,
    };

    private static volatile bool s_unsupported = UnsupportedHere();

    static NewFile() => Corvale.Engine.App.ResettableState.Register(static () => s_unsupported = UnsupportedHere());

    private static bool UnsupportedHere() => !OperatingSystem.IsLinux() || s_tmpFileFlag == 0;

    /// <summary>True until a try showed that this platform or file system cannot create unnamed files.</summary>
    public static bool MaybeSupported => !s_unsupported;

    /// <summary>
    /// Creates <paramref name="path"/> with <paramref name="bytes"/>, as described above. Throws
    /// <see cref="DirectoryNotFoundException"/> when the folder is missing, and <see cref="IOException"/> when the
    /// write itself fails (a full disk); nothing is left behind in either case.
    /// </summary>
    public static Result TryWrite(string path, ReadOnlySpan<byte> bytes)
    {
        if (s_unsupported)
        {
            return Result.Unsupported;
        }

        var full = Path.GetFullPath(path);
        int fd;
        try
        {
            fd = Open(Path.GetDirectoryName(full)!, s_tmpFileFlag | OWriteOnly | OCloseOnExec, FileMode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            s_unsupported = true;
            return Result.Unsupported;
        }

        if (fd < 0)
        {
            var errno = Marshal.GetLastPInvokeError();
            if (errno == ENOENT)
            {
                throw new DirectoryNotFoundException("No folder for " + path);
            }

            // Anything else (no O_TMPFILE in this kernel or file system, a refused folder) is left to the
            // ordinary way, which reports its own errors.
            s_unsupported = true;
            return Result.Unsupported;
        }

        using var handle = new SafeFileHandle(fd, ownsHandle: true);
        RandomAccess.Write(handle, bytes, 0);
        if (Link("/proc/self/fd/" + fd, full) == 0)
        {
            return Result.Written;
        }

        var linkErrno = Marshal.GetLastPInvokeError();
        if (linkErrno == EEXIST)
        {
            return Result.Exists;
        }

        // No /proc to name the unnamed file by, or a file system that refuses the link: stop trying.
        s_unsupported = true;
        return Result.Unsupported;
    }

    private static int Open(string folder, int flags, int mode) => OpenNative(folder, flags, mode);

    private static int Link(string from, string to) => LinkAt(AtFdCwd, from, AtFdCwd, to, AtSymlinkFollow);

    [LibraryImport("libc", EntryPoint = "open", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int OpenNative(string path, int flags, int mode);

    [LibraryImport("libc", EntryPoint = "linkat", SetLastError = true, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int LinkAt(int oldDirFd, string oldPath, int newDirFd, string newPath, int flags);
}
