/*
 * Opens each of the server's two databases once and checks the file mode that is left on disk.
 * Each kind is tried on a path that does not exist yet and on a file already there that others can
 * read; the second case must also log a warning.
 */
using Corvale.Engine.Diagnostics;
using Corvale.LocalServer;
using Corvale.LocalServer.Analytics;
using Corvale.LocalServer.Game;

namespace Corvale.Tools.Tests.LocalServer;

/// <summary>The server's databases are readable by their owner alone, whether made now or found open to others.</summary>
public sealed class OwnerOnlyTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("corvale-owner-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("game", false)]
    [InlineData("game", true)]
    [InlineData("analytics", false)]
    [InlineData("analytics", true)]
    public void A_database_is_its_owners_alone_and_one_found_open_is_repaired_with_a_line(string which, bool foundOpen)
    {
        // Unix file modes do not exist on Windows, where these calls throw.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var folder = Path.Combine(_dir, "data");
        var path = Path.Combine(folder, which == "game" ? GameStore.FileName : AnalyticsStore.FileName);
        if (foundOpen)
        {
            Directory.CreateDirectory(folder);
            File.WriteAllBytes(path, []);
            // The bits are rw-r--r--: the owner reads and writes, group and others read.
            File.SetUnixFileMode(path, (UnixFileMode)0b110_100_100);
        }

        // The recorder has to be listening before the store opens, since the warning comes from
        // opening it.
        using var log = new LogRecorder();
        // Opening and closing is enough; nothing is written through the store.
        using (IDisposable store = which == "game" ? new GameStore(path) : new AnalyticsStore(path))
        {
        }

        Assert.Equal(OwnerOnly.FileMode, File.GetUnixFileMode(path));
        Assert.Equal(foundOpen, log.Contains(path + " could be read by others", LogLevel.Warning));
        // The folder's mode is checked only where the store made the folder; in the other case the
        // test made it, with the default mode.
        if (!foundOpen)
        {
            Assert.Equal(OwnerOnly.FolderMode, File.GetUnixFileMode(folder));
        }
    }
}
