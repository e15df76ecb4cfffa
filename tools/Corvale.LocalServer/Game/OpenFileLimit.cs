using System.Globalization;

namespace Corvale.LocalServer.Game;

/// <summary>
/// How many connections the process can hold with the files it may open: every connection is one, and the server
/// keeps room for its own (databases, the HTTP server, the runtime's handles) and for refusing one more connection.
/// </summary>
public static class OpenFileLimit
{
    /// <summary>
    /// The server's connections when the files leave room for more, however many: the capital's 5,000 players and
    /// a thousand more. A flood of connections meets this cap even where the open-file limit is in the millions.
    /// </summary>
    public const int MostConnections = 6000;

    /// <summary>The fewest connections the limit ever leaves.</summary>
    public const int FewestConnections = 16;

    /// <summary>Connections the open-file limit leaves, given as "Max open files" in /proc/self/limits; <see cref="MostConnections"/> where it cannot be read or is unlimited.</summary>
    public static int Connections()
    {
        long? soft = null;
        try
        {
            soft = SoftLimit(File.ReadLines("/proc/self/limits"));
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }

        return soft is { } files ? ConnectionsFor(files) : MostConnections;
    }

    /// <summary>A quarter of the files, and 128 more, stay for the server's own.</summary>
    public static int ConnectionsFor(long files) =>
        (int)Math.Clamp(files - files / 4 - 128, FewestConnections, MostConnections);

    /// <summary>The soft limit of the "Max open files" line, or null when there is none or it is unlimited.</summary>
    public static long? SoftLimit(IEnumerable<string> lines)
    {
        const string name = "Max open files";
        foreach (var line in lines)
        {
            if (line.StartsWith(name, StringComparison.Ordinal))
            {
                var fields = line[name.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
                return fields.Length > 0 && long.TryParse(fields[0], NumberStyles.None, CultureInfo.InvariantCulture, out var soft) ? soft : null;
            }
        }

        return null;
    }
}
