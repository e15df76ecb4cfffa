using System.Text;
using Corvale.Engine.Diagnostics;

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

    /// <summary>The joined text of <paramref name="files"/>; a file without a "KEY," header line is logged and left out.</summary>
    public static byte[] Join(IEnumerable<string> files)
    {
        var text = new StringBuilder();
        foreach (var file in files)
        {
            var content = Decode(File.ReadAllBytes(file));
            if (!content.StartsWith("KEY,", StringComparison.OrdinalIgnoreCase))
            {
                Log.Error($"Text skipped, no \"KEY,<language>...\" header line: {file}");
                continue;
            }

            text.Append(content);
            if (!content.EndsWith('\n'))
            {
                text.Append('\n');
            }
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    private static string Decode(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        return Encoding.UTF8.GetString(span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? span[3..] : span);
    }
}
