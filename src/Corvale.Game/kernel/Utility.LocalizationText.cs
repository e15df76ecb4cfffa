/*
 * Turns enum values and a time limit into display text. Each enum method picks a key with a switch
 * and hands it to Lookup, which asks the localisation table; the keys are themselves Chinese
 * phrases, so editing one changes which entry is found. An enum value without an arm becomes a
 * null key and ends as an empty string.
 */
namespace Corvale.Game.Kernel;

public static partial class Utility
{
    /// <summary>Localised texts of a few enumerations, through the toolkit's localisation table.</summary>
    public static class LocalizationText
    {
        public static string GetDanceModeText(DanceModeType mode) => Lookup(mode switch
        {
            DanceModeType.All => "随机模式",
            DanceModeType.VOS => "Tarrow模式",
            DanceModeType.Bubble => "泡泡模式",
            DanceModeType.Quellan => "Quellan模式",
            DanceModeType.Track => "轨迹模式",
            _ => null,
        });

        /// <summary>
        /// Covers the same modes as GetDanceModeText under shorter keys, so a new mode needs an arm
        /// in both.
        /// </summary>
        public static string GetCellRoomModeText(DanceModeType mode) => Lookup(mode switch
        {
            DanceModeType.All => "随机",
            DanceModeType.VOS => "Tarrow",
            DanceModeType.Bubble => "泡泡",
            DanceModeType.Quellan => "Quellan",
            DanceModeType.Track => "轨迹",
            _ => null,
        });

        /// <summary>
        /// None has a text of its own, the word for "random"; only values outside these four give
        /// "".
        /// </summary>
        public static string GetDanceDifficultyText(DanceDifficultyLevel level) => Lookup(level switch
        {
            DanceDifficultyLevel.None => "随机",
            DanceDifficultyLevel.Easy => "容易",
            DanceDifficultyLevel.Normal => "普通",
            DanceDifficultyLevel.Hard => "困难",
            _ => null,
        });

        public static string GetMallSortText(eMallGoodsSortType sort) => Lookup(sort switch
        {
            eMallGoodsSortType.DefaultSort => "默认排序",
            eMallGoodsSortType.DiscountFirst => "打折优先",
            eMallGoodsSortType.GemFirst => "钻石优先",
            eMallGoodsSortType.PtFirst => "点券优先",
            eMallGoodsSortType.GoldFirst => "金币优先",
            eMallGoodsSortType.PriceHighToLow => "价格从高到低",
            eMallGoodsSortType.PriceLowToHigh => "价格从低到高",
            _ => null,
        });

        /// <summary>"Permanent" for no limit, else the whole days of the limit and the word for days.</summary>
        public static string GetMatureDaysStr(int mature) => mature <= 0
            ? Localization.Get("永久")
            : Text.Format("{0}{1}", mature / 86400, Localization.Get("天"));

        /// <summary>
        /// The null test keeps an unmatched enum value away from the table.
        /// </summary>
        private static string Lookup(string? key) => key is null ? "" : Localization.Get(key);
    }
}
