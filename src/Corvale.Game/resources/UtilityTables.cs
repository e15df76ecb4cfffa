using System.Globalization;
using System.Text;
using System.Text.Json;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// The helpers of <see cref="Utility"/> that read the item table (head frames and coded server texts). They sit
/// with the tables so the kernel needs no table. Main thread only: the shared builder is not guarded.
/// </summary>
public static class UtilityTables
{
    private const string CodedTextPrefix = "@@1";
    private const string TagItem = "@@Item";
    private const string TagWishPool = "@@WishPool";
    private const string TagTime = "@@Time";

    private static StringBuilder? contentSB;
    private static CodeInfo? lastCodeInfo;

    static UtilityTables() => ResettableState.Register(static () => lastCodeInfo = null);

    extension(Utility)
    {
        /// <summary>The builder of coded texts.</summary>
        internal static StringBuilder ContentSB => contentSB ??= new StringBuilder(1024);

        /// <summary>The last coded text read by <c>ParsingMsgCode</c>.</summary>
        public static CodeInfo? CInfo => lastCodeInfo;

        /// <summary>The icon of a head-frame item, or the default frame for 0 or an unknown item.</summary>
        public static string GetHeadFrameName(uint headFrameId)
        {
            if (headFrameId == 0)
            {
                return Utility.DefaultHeadFrameName;
            }

            var row = Config_t_item.Instance?.GetConfig(headFrameId);
            return row is null ? Utility.DefaultHeadFrameName : row.f_IconName;
        }

        /// <summary>
        /// Expands a coded server text ("@@1" and a JSON object with "code" and optional "param") into display
        /// text. A text without the prefix comes back unchanged; one that cannot be read or formatted is logged
        /// and comes back as received.
        /// </summary>
        public static string ParsingMsgCode(string txt) => Utility.TryParsingMsgCode(txt, out var text) ? text : txt ?? "";

        /// <summary>
        /// <see cref="ParsingMsgCode"/> that tells a coded text that does not read: false, with one log line, when the
        /// prefix is followed by anything but a readable code.
        /// </summary>
        public static bool TryParsingMsgCode(string txt, out string text)
        {
            text = txt ?? "";
            if (txt is null || !txt.StartsWith(CodedTextPrefix, StringComparison.Ordinal))
            {
                return true;
            }

            try
            {
                var info = JsonSerializer.Deserialize(txt.AsSpan(CodedTextPrefix.Length), CodeInfoJson.Default.CodeInfo)
                    ?? throw new JsonException("The coded text is empty.");
                lastCodeInfo = info;
                var args = info.param ?? [];
                var replaced = new object[args.Length];
                for (var i = 0; i < args.Length; i++)
                {
                    replaced[i] = ExpandArgument(args[i] ?? "");
                }

                var format = Localization.Get(info.code.ToString(CultureInfo.InvariantCulture));
                var sb = Utility.ContentSB;
                sb.Clear();
                if (replaced.Length == 0)
                {
                    sb.Append(format);
                }
                else
                {
                    sb.AppendFormat(CultureInfo.InvariantCulture, format, replaced);
                }

                text = sb.ToString();
                return true;
            }
            catch (Exception e) when (e is JsonException or FormatException or NotSupportedException)
            {
                Log.Error(e.Message + " txt:" + txt);
                return false;
            }
        }
    }

    private static string ExpandArgument(string arg)
    {
        if (arg.StartsWith(TagItem, StringComparison.Ordinal))
        {
            if (uint.TryParse(arg.AsSpan(TagItem.Length), NumberStyles.None, CultureInfo.InvariantCulture, out var id)
                && Config_t_item.Instance?.GetConfig(id) is { } item)
            {
                return item.f_Name;
            }

            return arg;
        }

        if (arg.StartsWith(TagWishPool, StringComparison.Ordinal))
        {
            return arg;
        }

        // Other tags ("@@StarSign", "@@GodID", "@@MusicMode", ...) and plain arguments stay as written; a plain
        // argument may be a player's name, so it prints as it stands in the text's markup.
        return arg.StartsWith(TagTime, StringComparison.Ordinal) ? "" : UiMarkup.Escape(arg);
    }
}
