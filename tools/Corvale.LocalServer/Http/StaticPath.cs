namespace Corvale.LocalServer.Http;

/// <summary>Turns a request target into a file under the served folder, or refuses it.</summary>
public static class StaticPath
{
    /// <summary>
    /// The file path for <paramref name="target"/> ("/a/b.u?x"), or null when the target is not a plain relative
    /// path below <paramref name="root"/>: "..", ".", empty segments, back-slashes, drive letters, control
    /// characters and their percent-encoded forms are all refused, and the result must still lie under the root.
    /// </summary>
    public static string? Resolve(string root, string target)
    {
        var query = target.IndexOfAny(['?', '#']);
        var rawPath = query < 0 ? target : target[..query];
        if (!rawPath.StartsWith('/') || rawPath.StartsWith("//", StringComparison.Ordinal))
        {
            return null;
        }

        string path;
        try
        {
            path = Uri.UnescapeDataString(rawPath);
        }
        catch (UriFormatException)
        {
            return null;
        }

        // A second round of decoding must change nothing, or "%252e%252e" would slip through a later decoder.
        if (path.Contains('%') && Uri.UnescapeDataString(path) != path)
        {
            return null;
        }

        var relative = path[1..];
        if (relative.Length == 0 || relative.Contains('\\') || relative.Contains(':') || relative.Any(char.IsControl))
        {
            return null;
        }

        foreach (var segment in relative.Split('/'))
        {
            if (segment.Length == 0 || segment == "." || segment == "..")
            {
                return null;
            }
        }

        var fullRoot = Path.GetFullPath(root);
        var full = Path.GetFullPath(Path.Combine(fullRoot, relative));
        var prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
