namespace Corvale.Game.Resources;

/// <summary>The songs of the training-camp albums, grouped by album in table order.</summary>
public sealed class Config_t_traincamp_music : ConfigTable<Config_t_traincamp_music, Item_t_traincamp_music>
{
    private Dictionary<uint, List<Item_t_traincamp_music>>? musicByAlbum;

    /// <summary>The album's songs in table order; a new empty list for an album without songs.</summary>
    public List<Item_t_traincamp_music> GetAllMusicInAlbum(uint albumID) =>
        ByAlbum().TryGetValue(albumID, out var list) ? list : [];

    /// <summary>The album's first song with that index, or null.</summary>
    public Item_t_traincamp_music? GetMusic(uint albumID, ushort musicIndex) =>
        ByAlbum().TryGetValue(albumID, out var list) ? list.FirstOrDefault(r => r.f_MusicIndex == musicIndex) : null;

    protected override void ResetLookups()
    {
        musicByAlbum = null;
        base.ResetLookups();
    }

    private Dictionary<uint, List<Item_t_traincamp_music>> ByAlbum()
    {
        if (musicByAlbum is not null)
        {
            return musicByAlbum;
        }

        var map = new Dictionary<uint, List<Item_t_traincamp_music>>();
        foreach (var row in Array)
        {
            if (!map.TryGetValue(row.f_AlbumID, out var list))
            {
                map[row.f_AlbumID] = list = [];
            }

            list.Add(row);
        }

        return musicByAlbum = map;
    }
}
