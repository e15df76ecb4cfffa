namespace Corvale.Game.Resources;

/// <summary>Gives a label saved without a font the shared font "font_zhenghei".</summary>
public sealed class CommonFontLoader : Behaviour
{
    public const string CommonFontName = "font_zhenghei";

    private static int s_fontId;

    static CommonFontLoader() => ResettableState.Register(static () => s_fontId = 0);

    private UiLabel? m_label;
    private bool m_searched;

    /// <summary>The shared font's id in the font registry; 0 while it is not loaded.</summary>
    public static int FontId => s_fontId;

    /// <summary>
    /// Loads the shared font from "ui/font_zhenghei.u" at once (the cache first, then the built-in assets); it stays
    /// for the whole run. The backend rasterises glyphs when a text first needs them, so no characters are prepared.
    /// </summary>
    public static void Initialize() =>
        s_fontId = SharedUiAssets.LoadFont(CommonFontName) ? FontRegistry.IdOf(CommonFontName) : 0;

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
