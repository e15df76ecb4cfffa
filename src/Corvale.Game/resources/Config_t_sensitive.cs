namespace Corvale.Game.Resources;

/// <summary>The words masked in chat, room names and signatures.</summary>
public sealed class Config_t_sensitive : ConfigTable<Config_t_sensitive, Item_t_sensitive>
{
    // Word lists by first (lower-case) UTF-16 unit, longest word first; indexed directly by the unit so the
    // scan costs one array read per character of the line.
    private string[]?[]? wordsByFirst;

    /// <summary>
    /// Masks every sensitive word in <paramref name="text"/> with one "*" per character. Matching ignores
    /// case; at each position the longest listed word wins, so no part of a longer word is left showing.
    /// Characters outside the matches are kept exactly as written. <paramref name="SensitiveWords"/> is the
    /// last word masked, or empty. Returns whether anything was masked; <paramref name="text"/> is only
    /// replaced then.
    /// </summary>
    public bool IsContainSensitiveWords(ref string text, out string SensitiveWords)
    {
        SensitiveWords = "";
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        var lists = WordsByFirst();
        char[]? output = null;
        var i = 0;
        while (i < text.Length)
        {
            var words = lists[Lower(text[i])];
            var matched = words is null ? null : FirstMatch(words, text, i);
            if (matched is null)
            {
                i++;
                continue;
            }

            output ??= text.ToCharArray();
            System.Array.Fill(output, '*', i, matched.Length);
            SensitiveWords = matched;
            i += matched.Length;
        }

        if (output is null)
        {
            return false;
        }

        text = new string(output);
        return true;
    }

    protected override void ResetLookups()
    {
        wordsByFirst = null;
        base.ResetLookups();
    }

    // Chat is mostly ASCII: skip the culture tables for it.
    private static char Lower(char c) => c < 128
        ? c is >= 'A' and <= 'Z' ? (char)(c + 32) : c
        : char.ToLowerInvariant(c);

    private static string? FirstMatch(string[] words, string text, int start)
    {
        foreach (var word in words)
        {
            if (word.Length > text.Length - start)
            {
                continue;
            }

            var k = 1;
            while (k < word.Length && Lower(text[start + k]) == word[k])
            {
                k++;
            }

            if (k == word.Length)
            {
                return word;
            }
        }

        return null;
    }

    private string[]?[] WordsByFirst()
    {
        if (wordsByFirst is not null)
        {
            return wordsByFirst;
        }

        var lists = new Dictionary<char, List<string>>();
        foreach (var row in Array)
        {
            var word = row.f_key.Trim('\r').ToLowerInvariant();
            if (word.Length == 0)
            {
                continue;
            }

            if (!lists.TryGetValue(word[0], out var list))
            {
                lists[word[0]] = list = [];
            }

            list.Add(word);
        }

        var table = new string[]?[char.MaxValue + 1];
        foreach (var (first, list) in lists)
        {
            // OrderByDescending is stable: words of equal length keep row order.
            table[first] = list.OrderByDescending(w => w.Length).ToArray();
        }

        return wordsByFirst = table;
    }
}
