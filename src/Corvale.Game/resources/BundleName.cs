using System.Text;

namespace Corvale.Game.Resources;

/// <summary>
/// The rule for bundle names that come from resource lists: only plain relative paths become file paths.
/// Names are lower case (the loader asks for lower-case paths; the cache lives on case-sensitive file systems).
/// </summary>
public static class BundleName
{
    public const int MaxLength = 240;

    /// <summary>The longest file or folder name, in UTF-8 bytes.</summary>
    public const int MaxSegmentBytes = 255;

    /// <summary>Room kept for the ".{n}.tmp" a download is written under before it is moved into place.</summary>
    public const int TempSuffixBytes = 16;

    private static readonly HashSet<string> Reserved = new(StringComparer.Ordinal)
    {
        "version.dat", "listinfo.dat", "main.dat", "art.dat", "music.dat", "finishedbundles.dat",
    };

    /// <summary>The canonical (lower-case) form of a list name, or null when the name must not become a path.</summary>
    public static string? Canonical(string? name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > MaxLength)
        {
            return null;
        }

        var lower = name.ToLowerInvariant();
        if (lower[0] == '/' || Reserved.Contains(lower))
        {
            return null;
        }

        foreach (var c in lower)
        {
            if (char.IsControl(c) || c is '\\' or ':' or '%' or '?' or '#' or '*' or '"' or '<' or '>' or '|')
            {
                return null;
            }
        }

        var segments = lower.Split('/');
        for (var i = 0; i < segments.Length; i++)
        {
            var segment = segments[i];
            // No segment ends in ".tmp": every such file or folder in the cache is a download's own (the sweep, the staging folder).
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length != segment.Length
                || segment.EndsWith(".tmp", StringComparison.Ordinal))
            {
                return null;
            }

            // File systems take 255 bytes per name; the file's own name also needs room for its temporary form.
            var limit = i == segments.Length - 1 ? MaxSegmentBytes - TempSuffixBytes : MaxSegmentBytes;
            if (Encoding.UTF8.GetByteCount(segment) > limit)
            {
                return null;
            }
        }

        return lower;
    }

    /// <summary>
    /// The names of one list that cannot all be in the cache together: a name that others need as a folder, or one
    /// whose folder another names as a file. Whatever the other lists take (<paramref name="others"/>) stays. Of the
    /// rest, a file and the names under it are settled together: the side the cache already holds stays
    /// (<paramref name="held"/>, asked only of names that clash), and when both or neither do, the side named first.
    /// The same name twice is no clash (a later entry replaces it). Returns each refused name with the reason.
    /// </summary>
    public static Dictionary<string, string> Refuse(IEnumerable<string> names, Func<string, bool> held, Claims? others = null)
    {
        var refused = new Dictionary<string, string>(StringComparer.Ordinal);
        var first = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var name in names)
        {
            if (first.TryAdd(name, first.Count) && others is not null && others.Clashes(name, out var clash))
            {
                refused[name] = clash;
            }
        }

        var under = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        foreach (var name in first.Keys)
        {
            for (var slash = name.IndexOf('/'); slash >= 0 && !refused.ContainsKey(name); slash = name.IndexOf('/', slash + 1))
            {
                var folder = name[..slash];
                if (first.ContainsKey(folder) && !refused.ContainsKey(folder))
                {
                    (under.TryGetValue(folder, out var group) ? group : under[folder] = []).Add(name);
                }
            }
        }

        // Shallow files first: settling "a" against everything under it may already settle "a/b".
        foreach (var (file, group) in under.OrderBy(g => g.Key.Count(c => c == '/')).ThenBy(g => first[g.Key]))
        {
            var live = group.FindAll(n => !refused.ContainsKey(n));
            if (refused.ContainsKey(file) || live.Count == 0)
            {
                continue;
            }

            var (fileHeld, folderHeld) = (held(file), live.Exists(n => held(n)));
            var keepFile = fileHeld != folderHeld ? fileHeld : first[file] < live.Min(n => first[n]);
            if (keepFile)
            {
                foreach (var name in live)
                {
                    refused[name] = $"'{file}' is another entry's file";
                }
            }
            else
            {
                refused[file] = $"other entries need it as a folder, such as '{live[0]}'";
            }
        }

        return refused;
    }

    /// <summary>
    /// The cache paths a set of list entries takes, so that no entry needs a folder where another is a file or
    /// a file where another needs a folder. The same name twice is no clash.
    /// </summary>
    public sealed class Claims
    {
        private readonly HashSet<string> _files = new(StringComparer.Ordinal);
        private readonly HashSet<string> _folders = new(StringComparer.Ordinal);

        /// <summary>Takes <paramref name="name"/> (canonical) as a file and its folders as folders.</summary>
        public void Claim(string name)
        {
            _files.Add(name);
            for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
            {
                _folders.Add(name[..slash]);
            }
        }

        /// <summary>True with the reason when <paramref name="name"/> cannot be a file beside what is taken.</summary>
        public bool Clashes(string name, out string clash)
        {
            if (_folders.Contains(name))
            {
                clash = "another list's entries need it as a folder";
                return true;
            }

            for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
            {
                if (_files.Contains(name[..slash]))
                {
                    clash = $"'{name[..slash]}' is another list's file";
                    return true;
                }
            }

            clash = "";
            return false;
        }
    }
}
