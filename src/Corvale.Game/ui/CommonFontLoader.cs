namespace Corvale.Game;

/// <summary>The shared font "font_zhenghei" that every label uses.</summary>
public static class CommonFontLoader
{
    public const string FontName = "font_zhenghei";

    public static void Initialize() => SharedUiAssets.LoadFont(FontName);
}
