/*
 * Holds one song entry of a camp album and turns its two award cells into item lists when they are
 * first read.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;

namespace Corvale.Game.Resources;

/// <summary>One row of the traincamp_music table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_traincamp_music
{
    public uint f_AlbumID;
    public ushort f_MusicIndex;
    public uint f_MusicID;
    public byte f_MusicMode;
    public byte f_MusicStar;
    public string f_FirstAward = "";
    public string f_Award = "";

    private List<ItemInfo>? firstAwardArray;
    private List<ItemInfo>? awardArray;

    /// <summary>
    /// Only a non-empty list counts as cached, so a cell that yields no rewards is parsed again at
    /// every read.
    /// </summary>
    public List<ItemInfo> FirstAwardArray =>
        firstAwardArray is { Count: > 0 } ? firstAwardArray : firstAwardArray = Utility.ConvertExcel.ParseRewards(f_FirstAward);

    public List<ItemInfo> AwardArray =>
        awardArray is { Count: > 0 } ? awardArray : awardArray = Utility.ConvertExcel.ParseRewards(f_Award);
}
