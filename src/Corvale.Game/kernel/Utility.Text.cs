/*
 * Formats text and derives short display strings such as currency amounts, width-limited prefixes
 * and icon names. The Format overloads check the format string, take the shared builder, which is
 * emptied on each access, and copy the result out with ToString. FormatLv, FormatMin and
 * GetCurrencyStrNumb go through Format and so use that builder too; the remaining methods do not
 * touch it. Since the builder is static and unlocked, calls must not overlap.
 */
using System.Globalization;
using System.Text;

namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>Text formatting into one shared builder; every result is a new string.</summary>
    public static class Text
    {
        private static StringBuilder? _builder;

        private static StringBuilder Builder
        {
            get
            {
                // The builder is made on first use and then kept, so later calls reuse its buffer.
                var sb = _builder ??= new StringBuilder(1024);
                // Clearing on entry, not after use, also drops what a call left behind when
                // AppendFormat threw halfway.
                sb.Clear();
                return sb;
            }
        }

        public static string Format(string format, object? arg0)
        {
            CheckFormat(format);
            // The invariant culture keeps numbers the same on every device: 1.5 is never written
            // "1,5". An argument's ToString must not call Format itself, as that would empty the
            // builder in mid-use.
            return Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0).ToString();
        }

        public static string Format(string format, object? arg0, object? arg1)
        {
            CheckFormat(format);
            return Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1).ToString();
        }

        public static string Format(string format, object? arg0, object? arg1, object? arg2)
        {
            CheckFormat(format);
            return Builder.AppendFormat(CultureInfo.InvariantCulture, format, arg0, arg1, arg2).ToString();
        }

        /// <summary>
        /// Serves four or more arguments, and also a call that passes an object array, whose
        /// elements then fill the placeholders.
        /// </summary>
        public static string Format(string format, params object?[] args)
        {
            CheckFormat(format);
            // A bare null as the only argument binds to this overload, because object[] is more
            // specific than object, and so ends here.
            if (args is null)
            {
                throw new ArgumentException("Args is invalid.");
            }

            return Builder.AppendFormat(CultureInfo.InvariantCulture, format, args).ToString();
        }

        public static string FormatLv(ushort lv) => Format("Lv.{0}", lv);

        public static string FormatMin(int min) => Format("{0}分", min);

        /// <summary>A short currency text: the plain number below 1000, else K, M or B with one decimal, cut.</summary>
        public static string GetCurrencyStrNumb(uint count)
        {
            // The branches below set the divisor to a tenth of the unit, so that the truncated
            // quotient still holds one decimal digit.
            float f = count;
            if (f < 1000f)
            {
                return count.ToString(CultureInfo.InvariantCulture);
            }

            string key;
            float divisor;
            if (f < 1_000_000f)
            {
                key = "{0}K";
                divisor = 100f;
            }
            else if (f < 1_000_000_000f)
            {
                key = "{0}M";
                divisor = 100_000f;
            }
            else
            {
                key = "{0}B";
                divisor = 100_000_000f;
            }

            // Truncating before the division by 10 cuts the amount and never rounds it up: 1999 /
            // 100 is 19.99, cut to 19, giving 1.9 and not 2.
            var value = MathF.Truncate(f / divisor) / 10f;
            // The unit pattern is itself a localisation key, so a language can place or replace
            // the letter. "0.#" drops a zero decimal: 1000 gives "1K", not "1.0K".
            return Format(Localization.Get(key), value.ToString("0.#", CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// The longest prefix whose display width fits <paramref name="length"/>: units below 256 count 1,
        /// others 2. A surrogate pair is kept or dropped whole, so the result is always valid text.
        /// </summary>
        public static string GetStringByLength(string str, int length)
        {
            if (string.IsNullOrEmpty(str) || length <= 0)
            {
                return "";
            }

            var width = 0;
            var end = 0;
            while (end < str.Length)
            {
                // A high surrogate counts as a pair only when a low one follows; otherwise it is
                // measured as a single unit.
                var units = char.IsHighSurrogate(str[end]) && end + 1 < str.Length && char.IsLowSurrogate(str[end + 1])
                    ? 2
                    : 1;
                var w = 0;
                for (var k = 0; k < units; k++)
                {
                    // Both halves of a pair lie above 255, so a pair has width 4.
                    w += str[end + k] < 256 ? 1 : 2;
                }

                // The scan stops at the first character that does not fit, even if a narrower one
                // follows: "a中b" with length 2 gives "a".
                if (width + w > length)
                {
                    break;
                }

                width += w;
                end += units;
            }

            return str[..end];
        }

        /// <summary>
        /// None, Max and undefined values give "".
        /// </summary>
        public static string GetGradeStringName(eDanceGradeLevel gradeLevel) => gradeLevel switch
        {
            eDanceGradeLevel.S => "S",
            eDanceGradeLevel.A => "A",
            eDanceGradeLevel.B => "B",
            eDanceGradeLevel.C => "C",
            eDanceGradeLevel.D => "D",
            _ => "",
        };

        public static string GetCommonCurrencyIconName(CurrencyType currencyType) => currencyType switch
        {
            CurrencyType.CurrencyType_Gold => "item_gold_coins1",
            CurrencyType.CurrencyType_Pt => "item_coupons1",
            CurrencyType.CurrencyType_Gem => "item_diamonds1",
            _ => "",
        };

        /// <summary>
        /// Keyed by item id, not CurrencyType, and its names differ from those of
        /// GetCommonCurrencyIconName, so the two results are not interchangeable.
        /// </summary>
        public static string GetCurrencyIconNameByCommonAtlas(uint itemID) => itemID switch
        {
            1 => "currency_gold",
            2 => "currency_pt",
            3 => "currency_gem",
            12 => "currency_star_lucky_stone",
            13 => "currency_lucky_stone",
            _ => "",
        };

        public static string GetEmojiSpriteNameByType(EmojiType type) =>
            type == EmojiType.TrackHelp ? "track_help5" : "";

        /// <summary>
        /// Runs before the builder is fetched, so a null format fails without clearing it.
        /// </summary>
        private static void CheckFormat(string format)
        {
            if (format is null)
            {
                throw new ArgumentException("Format is invalid.");
            }
        }
    }
}
