using System.Globalization;
using System.Numerics;
using System.Text;
using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>
/// Lays a chat line out for a label: breaks it into lines with the label's own glyph widths (text wraps at 330
/// units, a sticker still fits up to 400) and puts a placeholder of two ideographic spaces where each valid
/// sticker code stood, noting where the sticker's picture goes.
/// </summary>
public static class ChatCommonDef
{
    public const int ChatChannelMaxLine = 200;
    public const string ReplaceSpace = "\u3000\u3000";
    public const float TextLineWidth = 330;
    public const float StickerLineWidth = 400;

    /// <summary>Lays <paramref name="text"/> out into <paramref name="sb"/>; the stickers found go to <paramref name="listEmoji"/>.</summary>
    public static void CalcStickerSize(UiLabel? label, string? text, ref List<StickerInfo> listEmoji, ref StringBuilder sb)
    {
        label?.SceneObject.GetComponent<CommonFontLoader>()?.TryInitFont();
        listEmoji.Clear();
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        if (label is null)
        {
            sb.Append(text);
            return;
        }

        if (label.SupportMarkup)
        {
            text = UiMarkup.Strip(text);
        }

        float lineHeight = label.LineHeight;
        float spacingY = label.SpacingY;
        float fontSize = label.FinalFontSize;
        float w = label.GetGlyphAdvance(ReplaceSpace[0]) + label.GetGlyphAdvance(ReplaceSpace[1]);
        float x = 0, lines = 0;
        int start = 0;
        char previous = '\0';
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c < ' ')
            {
                continue;
            }

            if (c == '#' && text.IndexOf('#', i + 1) is var j and > 0
                && CheckStickerValid(text.Substring(i, j - i + 1), out var symbolId, out var symbolNum))
            {
                if (Math.Round(x + w) > StickerLineWidth)
                {
                    sb.Append(text, start, i - start);
                    EndLineSingle(ref sb);
                    lines += lineHeight;
                    x = 0;
                    start = i;
                }

                listEmoji.Add(new StickerInfo
                {
                    id = symbolId,
                    num = symbolNum,
                    pos = new Vector2(x + (fontSize / 3), -(lines + lineHeight - (spacingY / 2))),
                    index = 0,
                    name = text.Substring(i, j - i + 1),
                });
                x += w;
                i = j;
                continue;
            }

            float a = label.GetGlyphAdvance(c, previous);
            if (a == 0)
            {
                continue;
            }

            if (Math.Round(x + a) <= TextLineWidth)
            {
                x += a;
            }
            else
            {
                sb.Append(text, start, i - start);
                EndLineSingle(ref sb);
                lines += lineHeight;
                start = i;
                x = a;
            }

            previous = c;
        }

        if (start < text.Length)
        {
            sb.Append(text, start, text.Length - start);
        }

        foreach (var sticker in listEmoji)
        {
            sb.Replace(sticker.name, ReplaceSpace);
        }
    }

    /// <summary>
    /// Whether <paramref name="name"/> is a sticker code: "#", the set's digit, the sticker's number (not 0, at most
    /// the set's count) and "#"; "#12#" is set 1, sticker 2.
    /// </summary>
    public static bool CheckStickerValid(string name, out uint symbolId, out uint symbolNum)
    {
        symbolId = 0;
        symbolNum = 0;
        if (name.Length < 4)
        {
            return false;
        }

        var digits = name.Replace("#", "", StringComparison.Ordinal);
        if (digits.Length < 2
            || !uint.TryParse(digits.AsSpan(0, 1), NumberStyles.None, CultureInfo.InvariantCulture, out symbolId)
            || Config_t_sticker.Instance?.GetConfig(symbolId) is not { } row
            || !uint.TryParse(digits.AsSpan(1), NumberStyles.None, CultureInfo.InvariantCulture, out symbolNum))
        {
            return false;
        }

        return symbolNum != 0 && symbolNum <= row.f_MaxNum;
    }

    /// <summary>Ends the builder's current line once: a line end after two or more characters that do not already end one.</summary>
    public static void EndLineSingle(ref StringBuilder s)
    {
        if (s.Length >= 2 && s[^1] != '\n')
        {
            s.Append('\n');
        }
    }

    /// <summary>Voice lines have no layout of their own.</summary>
    public static void CalcVoiceMgsSize(UiLabel? label, bool isSelf, string text, ref StringBuilder sb)
    {
    }
}
