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
    /// <remarks>
    /// Every window shown calls this. An atlas loaded from the file a load would read now, unchanged since, is kept
    /// rather than read again; a changed or newly cached file is read anew, into the atlas the live sprites already
    /// hold, and the page it had is released (else every read left a page behind, uploaded as long as the run).
    /// </remarks>
    public void Initialize()
    {
        var source = SourceStamp();
        if (Atlas is not null && source is not null && source == _loadedFrom && ReferenceEquals(UiAtlas.Find(Name), Atlas))
        {
            return;
        }

        var previous = Atlas;
        Forget();
        if (!SharedUiAssets.LoadAtlas(Name) || UiAtlas.Find(Name) is not { } loaded)
        {
            return;
        }

        if (previous is not null && !ReferenceEquals(previous, loaded))
        {
            var oldPage = previous.TextureId;
            previous.ReplaceWith(loaded);
            UiAtlas.Register(previous);
            if (oldPage != 0 && oldPage != previous.TextureId)
            {
                TextureRegistry.Release(oldPage);
            }

            loaded = previous;
        }

        Atlas = loaded;
        _loadedFrom = source;
    }

    // The file a load reads now (the cached copy first, then the built-in one), with its length and time written,
    // taken before the load, so a file changed during the load is read again next time.
    private string? _loadedFrom;

    private string? SourceStamp() => SharedUiAssets.SourceStamp(Name);

    internal void Forget()
    {
        if (Atlas is not null)
        {
            UiAtlas.Unregister(Atlas.Name);
            Atlas = null;
            _loadedFrom = null;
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
