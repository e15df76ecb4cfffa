namespace Corvale.Engine.Render;

/// <summary>
/// The window draws a text one glyph after another, without a shaping engine. Bengali, Devanagari and Tamil write
/// some vowel signs after their consonant in the text but show them before it (the short i of "हिन्दी"); drawn in
/// text order such a sign would hang over the next letter. This gives the order the glyphs are drawn in: each of
/// those signs moved in front of its consonant, or in Bengali and Devanagari in front of the whole cluster of
/// consonants joined by viramas. The width of a text does not change, so measuring needs none of this.
/// </summary>
public static class PreBaseVowels
{
    private static readonly System.Buffers.SearchValues<char> Signs =
        System.Buffers.SearchValues.Create("\u093F\u09BF\u09C7\u09C8\u0BC6\u0BC7\u0BC8");

    public static bool Any(ReadOnlySpan<char> text) => text.ContainsAny(Signs);

    public static string ToDrawOrder(ReadOnlySpan<char> text)
    {
        var chars = text.ToArray();
        for (var i = 1; i < chars.Length; i++)
        {
            if (!Signs.Contains(chars[i]))
            {
                continue;
            }

            var start = ClusterStart(chars, i);
            if (start == i)
            {
                continue;
            }

            var sign = chars[i];
            Array.Copy(chars, start, chars, start + 1, i - start);
            chars[start] = sign;
        }

        return new string(chars);
    }

    /// <summary>Where the consonant cluster ending just before <paramref name="sign"/> starts; the sign itself when none does.</summary>
    private static int ClusterStart(char[] chars, int sign)
    {
        var j = sign - 1;
        if (j >= 0 && IsNukta(chars[j]))
        {
            j--;
        }

        if (j < 0 || !IsConsonant(chars[j]))
        {
            return sign;
        }

        // Tamil shows a virama as a dot and joins no consonants, so its sign goes before the last one alone.
        while (j >= 2 && !IsTamil(chars[j]) && IsVirama(chars[j - 1]))
        {
            var k = j - 2;
            if (k >= 1 && IsNukta(chars[k]))
            {
                k--;
            }

            if (!IsConsonant(chars[k]))
            {
                break;
            }

            j = k;
        }

        return j;
    }

    private static bool IsTamil(char c) => c is >= '\u0B80' and <= '\u0BFF';

    private static bool IsConsonant(char c) => c is (>= '\u0915' and <= '\u0939') or (>= '\u0958' and <= '\u095F')
        or (>= '\u0978' and <= '\u097F') or (>= '\u0995' and <= '\u09B9') or (>= '\u09DC' and <= '\u09DF')
        or (>= '\u0B95' and <= '\u0BB9');

    private static bool IsVirama(char c) => c is '\u094D' or '\u09CD' or '\u0BCD';

    private static bool IsNukta(char c) => c is '\u093C' or '\u09BC';
}
