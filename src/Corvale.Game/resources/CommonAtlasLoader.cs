namespace Corvale.Game;

/// <summary>Gives a sprite saved without an atlas the shared atlas "atlas_common", then its localised version.</summary>
public sealed class CommonAtlasLoader : Behaviour
{
    public const string CommonAtlasName = "atlas_common";

    private static readonly SharedAtlas Shared = new(CommonAtlasName);

    private UiSprite? m_sprite;
    private LocalizedAtlasLoader? m_localizer;

    public static UiAtlas? Atlas => Shared.Atlas;

    public static void Initialize() => Shared.Initialize();

    internal static void ResetForTests() => Shared.Forget();

    public void Load()
    {
        if (Shared.FillIn(m_sprite))
        {
            // Looked up here: the localiser may have been added after this behaviour.
            (m_localizer ??= GetComponent<LocalizedAtlasLoader>())?.ApplyLanguage();
        }
    }

    protected override void Awake()
    {
        m_sprite = GetComponent<UiSprite>();
        Load();
    }

    protected override void Update() => Load();
}
