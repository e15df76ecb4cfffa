using System.Globalization;
using Corvale.Engine.Render;

namespace Corvale.Engine.Ui;

/// <summary>Colours written as text in tables and layouts.</summary>
public static class UiColors
{
    private static readonly Dictionary<string, Color> Names = new(StringComparer.OrdinalIgnoreCase)
    {
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["clear"] = Color.Clear,
        ["red"] = new(1, 0, 0),
        ["green"] = new(0, 1, 0),
        ["blue"] = new(0, 0, 1),
        ["yellow"] = new(1, 0.92156863f, 0.015686275f),
        ["cyan"] = new(0, 1, 1),
        ["magenta"] = new(1, 0, 1),
        ["gray"] = new(0.5f, 0.5f, 0.5f),
        ["grey"] = new(0.5f, 0.5f, 0.5f),
    };

    /// <summary>
    /// Reads "#RRGGBB", "#RRGGBBAA" or a colour name. A text that does not parse gives false, and callers
    /// keep the colour they had.
    /// </summary>
    public static bool TryParseHtml(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var t = text.Trim();
        if (t[0] == '#')
        {
            return IsHex(t.AsSpan(1)) && Color.TryParseHex(t, out color);
        }

        if (Names.TryGetValue(t, out var named))
        {
            color = named;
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

        return s.Length is 6 or 8 && int.TryParse(s[..2], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out _);
    }
}
