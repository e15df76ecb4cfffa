namespace Corvale.Engine.Ui;

/// <summary>
/// A widget's sprite of an atlas by name, looked up again only when the atlas, the name or the atlas's contents
/// change, so drawing every frame costs no dictionary lookup.
/// </summary>
internal struct UiSpriteLookup
{
    private UiAtlas? _atlas;
    private string? _name;
    private int _version;
    private UiSpriteData? _sprite;

    public UiSpriteData? Get(UiAtlas? atlas, string name)
    {
        if (atlas is null)
        {
            return null;
        }

        if (!ReferenceEquals(atlas, _atlas) || !ReferenceEquals(name, _name) || atlas.Version != _version)
        {
            _atlas = atlas;
            _name = name;
            _version = atlas.Version;
            _sprite = atlas.GetSprite(name);
        }

        return _sprite;
    }
}
