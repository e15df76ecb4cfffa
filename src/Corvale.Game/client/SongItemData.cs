using Corvale.Game.Resources;

namespace Corvale.Game.Client;

/// <summary>One entry of a song list; the random entry has no row, index -1 and music id 0.</summary>
public sealed class SongItemData
{
    public int index;
    public bool isSelected;
    public Item_t_music? musicConfig;
    public bool isRandom;
    public uint musicId;

    /// <summary>The entries of the song table that are not hidden, in table order.</summary>
    public static List<SongItemData> BuildAll()
    {
        var list = new List<SongItemData>();
        foreach (var row in Config_t_music.Instance?.Array ?? [])
        {
            if (!row.f_Hide)
            {
                list.Add(new SongItemData { index = list.Count, musicConfig = row, musicId = row.f_MusicId });
            }
        }

        return list;
    }
}
