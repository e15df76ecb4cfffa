namespace Corvale.Game.Resources;

/// <summary>
/// The rule for bundle names that come from resource lists: only plain relative paths become file paths.
/// Names are lower case (the loader asks for lower-case paths; the cache lives on case-sensitive file systems).
/// </summary>
public static class BundleName
{
    public const int MaxLength = 240;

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
        if (lower[0] == '/' || lower.EndsWith(".tmp", StringComparison.Ordinal) || Reserved.Contains(lower))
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

        foreach (var segment in lower.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == ".." || segment.Trim().Length != segment.Length)
            {
                return null;
            }
        }

        return lower;
    }
}
