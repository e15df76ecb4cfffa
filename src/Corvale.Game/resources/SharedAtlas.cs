namespace Corvale.Game;

/// <summary>
/// One atlas shared by every sprite saved without one, from the template of the same name in "ui/{name}.u".
/// Its item is never destroyed, so the bundle stays loaded for the whole run.
/// </summary>
public sealed class SharedAtlas(string name)
{
    public string Name { get; } = name;

    public UiAtlas? Atlas { get; private set; }

    public void Initialize()
    {
        UIAtlasAsset.RegisterDecoder();
        Forget();

        var item = new UIPrefabAssetItem(Name, Name);
        item.Load(() =>
        {
            if (item.Prefab is UIAtlasAsset asset)
            {
                Atlas = asset.Atlas;
                // Known by name too, so layouts that name the shared atlas find it.
                UiAtlas.Register(Atlas);
            }
            else
            {
                Log.Error($"Shared atlas {Name} not found in {item.FullPath}.");
            }
        });
    }

    internal void Forget()
    {
        if (Atlas is not null)
        {
            UiAtlas.Unregister(Atlas.Name);
            Atlas = null;
        }
    }

    /// <summary>Gives <paramref name="sprite"/> the shared atlas when it has none; true when it did.</summary>
    public bool FillIn(UiSprite? sprite)
    {
        if (sprite && sprite!.Atlas is null && Atlas is not null)
        {
            sprite.Atlas = Atlas;
            return true;
        }

        return false;
    }
}
