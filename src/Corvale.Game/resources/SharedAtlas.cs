namespace Corvale.Game.Resources;

/// <summary>One atlas shared by every sprite saved without one, from the entry of the same name in "ui/{name}.u".</summary>
public sealed class SharedAtlas(string name)
{
    public string Name { get; } = name;

    public UiAtlas? Atlas { get; private set; }

    /// <summary>
    /// Loads the atlas from "ui/{name}.u" at once (the cache first, then the built-in assets), so it also serves
    /// the windows shown before the bundle loader and the downloader have run.
    /// </summary>
    public void Initialize()
    {
        Forget();
        if (SharedUiAssets.LoadAtlas(Name))
        {
            Atlas = UiAtlas.Find(Name);
        }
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
