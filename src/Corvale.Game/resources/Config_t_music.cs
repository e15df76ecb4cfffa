using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>The songs, keyed by f_MusicId.</summary>
public sealed class Config_t_music : KeyedConfigTable<Config_t_music, Item_t_music, uint>
{
    /// <summary>The stars of a song for a mode (1 to 4) and a difficulty (1 Easy, 2 Normal, 3 Hard); 0 when unknown.</summary>
    public byte GetMusicStar(Item_t_music? config, int mode, int diff)
    {
        if (config is null || mode < 1)
        {
            return 0;
        }

        var stars = diff switch
        {
            3 => config.HardStar,
            2 => config.NormalStar,
            1 => config.EasyStar,
            _ => null,
        };
        return stars is not null && mode - 1 < stars.Length ? stars[mode - 1] : (byte)0;
    }

    public byte GetMusicStar(uint musicID, int mode, int diff) => GetMusicStar(GetConfig(musicID), mode, diff);

    /// <summary>The songs of a language in table order; every song for All.</summary>
    public List<Item_t_music> GetMusicByType(MusicLanguage type) => type == MusicLanguage.All
        ? [.. Array]
        : Array.Where(r => r.f_Languages == (byte)type).ToList();

    protected override uint KeyOf(Item_t_music row) => row.f_MusicId;
}
