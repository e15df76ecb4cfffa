namespace Corvale.Game.Resources;

/// <summary>Gives a label saved without a font the shared font "font_zhenghei".</summary>
public sealed class CommonFontLoader : Behaviour
{
    public const string CommonFontName = "font_zhenghei";

    private static int s_fontId;

    // The stamp of the file the shared font was read from (see SharedUiAssets.SourceStamp).
    private static string? s_loadedFrom;

    static CommonFontLoader() => ResettableState.Register(static () =>
    {
        s_fontId = 0;
        s_loadedFrom = null;
    });

    private UiLabel? m_label;
    private bool m_searched;

    /// <summary>The shared font's id in the font registry; 0 while it is not loaded.</summary>
    public static int FontId => s_fontId;

    /// <summary>
    /// Loads the shared font from "ui/font_zhenghei.u" at once (the cache first, then the built-in assets). The
    /// backend rasterises glyphs when a text first needs them, so no characters are prepared.
    /// </summary>
    /// <remarks>
    /// The font is read ahead while the first window opens, before the update check may bring a new copy: a font
    /// read from a file that changed since is read again, its face replaced under the same id, so the labels that
    /// have it draw the new one. An unchanged file is not read again.
    /// </remarks>
    public static void Initialize()
    {
        if (s_fontId != 0 && s_loadedFrom is not null && s_loadedFrom == SharedUiAssets.SourceStamp(CommonFontName))
        {
            return;
        }

        // A face that cannot be read again leaves the one already registered in use.
        SharedUiAssets.LoadFont(CommonFontName, out s_loadedFrom);
        s_fontId = FontRegistry.IdOf(CommonFontName);
    }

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
