namespace Corvale.Game.Resources;

/// <summary>
/// Gives the sprite on its object a shared atlas when the sprite was saved without one, then its localised
/// version. Tried again every frame until the shared atlas has arrived.
/// </summary>
public abstract class SharedAtlasLoader : Behaviour
{
    private UiSprite? m_sprite;
    private LocalizedAtlasLoader? m_localizer;

    private protected abstract SharedAtlas Shared { get; }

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
