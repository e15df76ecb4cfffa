using System.Globalization;
using System.Text;

namespace Corvale.LocalServer.Game;

/// <summary>
/// What a text other players see (a role name, a room name, a signature) may hold, so that it shows as it was
/// typed and two texts cannot look the same: it is refused when it holds control or format characters (zero-width characters, bidirectional overrides and isolates), separators
/// other than the space, unassigned or private code points, more than <see cref="MaxMarksInARow"/> combining
/// marks on one character, or characters no font of the game can draw.
/// </summary>
public static class TextRules
{
    /// <summary>The result code of a text refused by these rules (its text is in the error-code localisation).</summary>
    public const uint RefusedCode = 150;

    /// <summary>Combining marks one character may carry: enough for the scripts the game's languages write.</summary>
    public const int MaxMarksInARow = 2;

    /// <summary>
    /// The text, or null when it may not be shown; <paramref name="why"/> says what was
    /// wrong, for the log (never the text itself).
    /// </summary>
    public static string? Accept(string text, FontCoverage? fonts, out string why)
    {
        why = "";
        for (var rest = text.AsSpan(); !rest.IsEmpty;)
        {
            // A lone surrogate: the wire's UTF-8 cannot carry one, a string made on this side can.
            if (Rune.DecodeFromUtf16(rest, out _, out var used) != System.Buffers.OperationStatus.Done)
            {
                why = "not valid Unicode";
                return null;
            }

            rest = rest[used..];
        }

        int marks = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            var category = Rune.GetUnicodeCategory(rune);
            switch (category)
            {
                case UnicodeCategory.Control:
                    why = "a control character";
                    return null;
                case UnicodeCategory.Format:
                    why = "a zero-width or direction character";
                    return null;
                case UnicodeCategory.LineSeparator or UnicodeCategory.ParagraphSeparator:
                    why = "a line separator";
                    return null;
                case UnicodeCategory.SpaceSeparator when rune.Value != ' ':
                    why = "a space other than the plain one";
                    return null;
                case UnicodeCategory.OtherNotAssigned or UnicodeCategory.PrivateUse or UnicodeCategory.Surrogate:
                    why = "an unassigned or private character";
                    return null;
                case UnicodeCategory.NonSpacingMark or UnicodeCategory.EnclosingMark:
                    if (++marks > MaxMarksInARow)
                    {
                        why = "a stack of combining marks";
                        return null;
                    }

                    break;
                default:
                    marks = 0;
                    break;
            }

            if (fonts is not null && !fonts.Covers(rune.Value))
            {
                why = FormattableString.Invariant($"U+{rune.Value:X4}, which no font of the game draws");
                return null;
            }
        }

        return text;
    }
}
