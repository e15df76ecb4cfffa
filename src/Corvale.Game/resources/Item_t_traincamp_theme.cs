namespace Corvale.Game.Resources;

/// <summary>One row of the traincamp_theme table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_traincamp_theme
{
    public byte f_ThemeID;
    public string f_ThemeName_old = "";
    public string f_AlbumList = "";
    public uint f_UnlockLevel;

    public string f_ThemeName => Localization.Get(f_ThemeName_old);

    private uint[]? albumArray;

    /// <summary>The theme's albums in display order; an unreadable piece counts 0 and is logged.</summary>
    public uint[] AlbumArray
    {
        get
        {
            if (albumArray is { Length: > 0 })
            {
                return albumArray;
            }

            var pieces = f_AlbumList.Split('|');
            albumArray = new uint[pieces.Length];
            for (var i = 0; i < pieces.Length; i++)
            {
                if (!ConfigCells.TryParseUInt(pieces[i], out albumArray[i]))
                {
                    ConfigCells.Bad("t_traincamp_theme", f_ThemeID, nameof(f_AlbumList), f_AlbumList, pieces[i]);
                }
            }

            return albumArray;
        }
    }
}
