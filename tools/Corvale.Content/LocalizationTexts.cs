using System.Text;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Ui;

namespace Corvale.Content;

/// <summary>
/// Puts the localised text sources into the four text bundles the client loads: each source goes into the bundle
/// of its own name up to its first dot ("localization.bag.csv" joins "localization"), except the tables' texts,
/// which are the configuration texts. Several sources of one bundle are joined end to end in file-name order, each
/// ending with a line break and keeping its own header line.
/// </summary>
public static class LocalizationTexts
{
    public static readonly IReadOnlyList<string> BundleNames =
        ["configlocalization", "errorcodelocalization", "localization", "uilabellocalization"];

    private static readonly Dictionary<string, string> SourceBundles = new(StringComparer.Ordinal)
    {
        ["tables"] = "configlocalization",
    };

    /// <summary>The text bundle a source file (by its lower-case stem) belongs to.</summary>
    public static string BundleOf(string stem)
    {
        var name = stem.Split('.')[0];
        return SourceBundles.GetValueOrDefault(name, name);
    }

    /// <summary>
    /// The joined text of <paramref name="files"/>; a file without a "KEY," header line is logged and left out, and
    /// a key given another text by a later file is logged (see <see cref="Clashes"/>).
    /// </summary>
    public static byte[] Join(IEnumerable<string> files)
    {
        var text = new StringBuilder();
        var sources = new List<(string File, string Content)>();
        foreach (var file in files)
        {
            var content = Decode(File.ReadAllBytes(file));
            if (!content.StartsWith("KEY,", StringComparison.OrdinalIgnoreCase))
            {
                Log.Error($"Text skipped, no \"KEY,<language>...\" header line: {file}");
                continue;
            }

            sources.Add((file, content));
            text.Append(content);
            if (!content.EndsWith('\n'))
            {
                text.Append('\n');
            }
        }

        foreach (var clash in Clashes(sources))
        {
            Log.Error(clash);
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>
    /// The keys that the sources of one bundle (file and text, in joining order) give different texts in some
    /// language. The client keeps only the last row of a key, so every window that uses it shows the last file's
    /// words: two windows that meant different words by one key cannot both be right.
    /// </summary>
    public static List<string> Clashes(IEnumerable<(string File, string Content)> sources)
    {
        var seen = new Dictionary<string, (string File, Dictionary<string, string> Texts)>(StringComparer.Ordinal);
        var clashes = new List<string>();
        foreach (var (file, content) in sources)
        {
            // Read as the client reads them, so a key counts as the client keeps it.
            var rows = Localization.CsvRows(content);
            var languages = rows.Count > 0 ? rows[0] : [];
            foreach (var row in rows.Skip(1))
            {
                if (row is not { Count: > 1 } || row[0].Length == 0)
                {
                    continue;
                }

                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                for (var c = 1; c < row.Count && c < languages.Count; c++)
                {
                    texts[languages[c]] = row[c];
                }

                if (seen.TryGetValue(row[0], out var earlier)
                    && texts.FirstOrDefault(t => earlier.Texts.TryGetValue(t.Key, out var old) && old != t.Value) is { Key: { } language } differs)
                {
                    clashes.Add($"Text key \"{row[0]}\" reads \"{earlier.Texts[language]}\" in {Path.GetFileName(earlier.File)} " +
                        $"but \"{differs.Value}\" in {Path.GetFileName(file)} ({language}); the client shows only the last");
                }

                seen[row[0]] = (file, texts);
            }
        }

        return clashes;
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        return Encoding.UTF8.GetString(span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? span[3..] : span);
    }
}
