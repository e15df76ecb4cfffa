namespace Corvale.Game.Client;

/// <summary>What a chat line's layout depends on of its label: the font, its size, the spacings and whether markup is read.</summary>
internal readonly record struct LabelMetrics(int FontId, int FontSize, int SpacingX, int SpacingY, bool Markup)
{
    public static LabelMetrics Of(UiLabel? label) =>
        label is null ? default : new LabelMetrics(label.FontId, label.FinalFontSize, label.SpacingX, label.SpacingY, label.SupportMarkup);
}
