using System.Text;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>A stretch of printed text in one style: <see cref="Color"/> null means the label's own colour.</summary>
public readonly record struct UiTextSpan(int Start, int Length, Color? Color, bool Bold);

/// <summary>
/// The label markup: "[RRGGBB]" or "[RRGGBBAA]" pushes a colour, "[-]" pops it, "[b]" and "[/b]" turn bold
/// on and off, "[[]" prints one "[" (what <see cref="Escape"/> writes). Anything else in brackets prints as it stands.
/// </summary>
public static class UiMarkup
{
    /// <summary>
    /// Splits <paramref name="text"/> into printed characters and style spans. <paramref name="sourceIndex"/>
    /// receives, per printed character, its index in <paramref name="text"/>.
    /// </summary>
    public static void Parse(string text, StringBuilder printed, List<UiTextSpan> spans, List<int>? sourceIndex = null)
    {
        printed.Clear();
        spans.Clear();
        sourceIndex?.Clear();
        var colors = new List<Color>(4);
        var bold = false;
        var spanStart = 0;
        Color? spanColor = null;
        var spanBold = false;

        void Close()
        {
            if (printed.Length > spanStart)
            {
                spans.Add(new UiTextSpan(spanStart, printed.Length - spanStart, spanColor, spanBold));
            }

            spanStart = printed.Length;
            spanColor = colors.Count > 0 ? colors[^1] : null;
            spanBold = bold;
        }

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '[' && TryTag(text, i, out var length, out var tag, out var color))
            {
                switch (tag)
                {
                    case Tag.Push:
                        colors.Add(color);
                        break;
                    case Tag.Pop:
                        if (colors.Count > 0)
                        {
                            colors.RemoveAt(colors.Count - 1);
                        }

                        break;
                    case Tag.Bold:
                        bold = true;
                        break;
                    case Tag.EndBold:
                        bold = false;
                        break;
                    case Tag.Bracket:
                        printed.Append('[');
                        sourceIndex?.Add(i);
                        i += length;
                        continue;
                }

                Close();
                i += length;
                continue;
            }

            printed.Append(text[i]);
            sourceIndex?.Add(i);
            i++;
        }

        Close();
    }

    /// <summary>
    /// <paramref name="text"/> made to print as it stands inside a text that has markup: every "[" becomes "[[]", so
    /// no part of it can open a tag. For a player's name put into one of the game's own texts.
    /// </summary>
    public static string Escape(string? text) =>
        string.IsNullOrEmpty(text) || text.IndexOf('[') < 0 ? text ?? "" : text.Replace("[", "[[]", StringComparison.Ordinal);

    /// <summary>The text without its markup.</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text) || text.IndexOf('[') < 0)
        {
            return text ?? "";
        }

        var sb = new StringBuilder(text.Length);
        Parse(text, sb, []);
        return sb.ToString();
    }

    private enum Tag
    {
        Push,
        Pop,
        Bold,
        EndBold,
        Bracket,
        Literal,
    }

    private static bool TryTag(string s, int at, out int length, out Tag tag, out Color color)
    {
        color = default;
        tag = Tag.Literal;
        length = 0;
        var close = s.IndexOf(']', at + 1);
        if (close < 0 || close - at > 9)
        {
            return false;
        }

        var inner = s.AsSpan(at + 1, close - at - 1);
        length = close - at + 1;
        switch (inner)
        {
            case "-":
                tag = Tag.Pop;
                return true;
            case "[":
                tag = Tag.Bracket;
                return true;
            case "b":
            case "B":
                tag = Tag.Bold;
                return true;
            case "/b":
            case "/B":
                tag = Tag.EndBold;
                return true;
        }

        if ((inner.Length == 6 || inner.Length == 8) && IsHex(inner) && Color.TryParseHex(inner, out color))
        {
            tag = Tag.Push;
            return true;
        }

        return false;
    }

    private static bool IsHex(ReadOnlySpan<char> s)
    {
        foreach (var c in s)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }

        return true;
    }
}
