namespace Corvale.Game;

/// <summary>Gives a sprite saved without an atlas the second shared atlas "atlas_common2", then its localised version.</summary>
public sealed class CommonTwoAtlasLoader : Behaviour
{
    public const string CommonTwoAtlasName = "atlas_common2";

    private static readonly SharedAtlas Shared = new(CommonTwoAtlasName);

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
