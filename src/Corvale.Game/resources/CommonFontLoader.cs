namespace Corvale.Game;

/// <summary>Gives a label saved without a font the shared font "font_zhenghei".</summary>
public sealed class CommonFontLoader : Behaviour
{
    public const string CommonFontName = "font_zhenghei";

    private static int s_fontId;

    private UiLabel? m_label;
    private bool m_searched;

    /// <summary>The shared font's id in the font registry; 0 while it is not loaded.</summary>
    public static int FontId => s_fontId;

    /// <summary>
    /// Loads the shared font from "ui/font_zhenghei.u". The item is never destroyed, so the font stays for the
    /// whole run. The backend rasterises glyphs when a text first needs them, so no characters are prepared here.
    /// </summary>
    public static void Initialize()
    {
        s_fontId = 0;
        var item = new UIPrefabAssetItem(CommonFontName, CommonFontName);
        item.Load(() =>
        {
            if (item.Prefab is FontAsset font)
            {
                s_fontId = font.FontId;
            }
            else
            {
                Log.Error($"Shared font {CommonFontName} not found in {item.FullPath}.");
            }
        });
    }

    internal static void ResetForTests() => s_fontId = 0;

    public void TryInitFont()
    {
        if (!m_searched)
        {
            m_searched = true;
            m_label = GetComponent<UiLabel>();
        }

        if (m_label && m_label!.FontId == 0 && s_fontId != 0)
        {
            m_label.FontId = s_fontId;
        }
    }

    protected override void Awake() => TryInitFont();

    protected override void Update() => TryInitFont();
}
