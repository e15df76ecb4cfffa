using System.Globalization;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>Parsers of list-valued configuration cells: items split at "|", fields of an item at ",".</summary>
    public static class ConvertExcel
    {
        private static readonly char[] ItemSeparator = ['|'];
        private static readonly char[] FieldSeparator = [','];

        /// <summary>
        /// The "|" pieces as 32-bit integers, empty pieces dropped. A piece that does not parse stays 0 and
        /// is logged with the whole cell.
        /// </summary>
        public static int[] ParseIntArray(string? cell)
        {
            if (string.IsNullOrEmpty(cell))
            {
                return [];
            }

            var pieces = cell.Split(ItemSeparator, StringSplitOptions.RemoveEmptyEntries);
            var result = new int[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!int.TryParse(pieces[i], NumberStyles.Integer, CultureInfo.InvariantCulture, out result[i]))
                {
                    result[i] = 0;
                    Log.Error($"Parse to int failed, config: {cell}");
                }
            }

            return result;
        }

        /// <summary>
        /// A reward cell "itemId,count,matune|..." read leniently into new item grants: empty entries and
        /// fields are skipped, a missing or unreadable field is 0, nothing is logged.
        /// </summary>
        public static List<ItemInfo> ParseRewards(string? cell)
        {
            var list = new List<ItemInfo>();
            if (string.IsNullOrEmpty(cell))
            {
                return list;
            }

            foreach (var entry in cell.Split(ItemSeparator, StringSplitOptions.RemoveEmptyEntries))
            {
                var fields = entry.Split(FieldSeparator, StringSplitOptions.RemoveEmptyEntries);
                list.Add(new ItemInfo
                {
                    m_nItemID = fields.Length > 0 ? ParseUInt(fields[0]) : 0,
                    m_nCount = fields.Length > 1 ? ParseUInt(fields[1]) : 0,
                    m_nMatune = fields.Length > 2 ? ParseInt(fields[2]) : 0,
                });
            }

            return list;
        }

        /// <summary>
        /// The first entry of a reward cell. A cell without any entry gives an empty grant (all fields 0) so
        /// that a badly filled row shows nothing instead of failing its window.
        /// </summary>
        public static ItemInfo ParseReward(string? cell)
        {
            var rewards = ParseRewards(cell);
            return rewards.Count > 0 ? rewards[0] : new ItemInfo();
        }

        internal static uint ParseUInt(string text) =>
            uint.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;

        internal static int ParseInt(string text) =>
            int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : 0;
    }
}
