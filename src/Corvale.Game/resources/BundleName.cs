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
    /// The cache paths a set of list entries takes, so that no entry needs a folder where another is a file or
    /// a file where another needs a folder. The same name twice is no clash (a later entry replaces it).
    /// </summary>
    public sealed class Claims
    {
        private readonly HashSet<string> _files = new(StringComparer.Ordinal);
        private readonly HashSet<string> _folders = new(StringComparer.Ordinal);

        /// <summary>Takes <paramref name="name"/> (canonical); false with the reason when it clashes with what is taken.</summary>
        public bool TryClaim(string name, out string clash)
        {
            if (_folders.Contains(name))
            {
                clash = "another entry needs it as a folder";
                return false;
            }

            for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
            {
                if (_files.Contains(name[..slash]))
                {
                    clash = $"'{name[..slash]}' is a bundle file, not a folder";
                    return false;
                }
            }

            _files.Add(name);
            for (var slash = name.IndexOf('/'); slash >= 0; slash = name.IndexOf('/', slash + 1))
            {
                _folders.Add(name[..slash]);
            }

            clash = "";
            return true;
        }
    }
}
