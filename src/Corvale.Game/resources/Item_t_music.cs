namespace Corvale.Game.Resources;

/// <summary>One row of the music table; the f_ fields are its columns in stored order.</summary>
public sealed class Item_t_music
{
    public uint f_MusicId;
    public string f_Title = "";
    public string f_Resources = "";
    public string f_Icon = "";
    public string f_Artist = "";
    public ushort f_BPM;
    public ushort f_Time;
    public byte f_Languages;
    public string f_ModeLimit = "";
    public byte f_IsNew;
    public string f_NodeFile = "";
    public bool f_Death;
    public bool f_Hide;
    public bool f_LoversMode;
    public string f_Star1 = "";
    public string f_Star2 = "";
    public string f_Star3 = "";

    private byte[]? easyStar;
    private byte[]? normalStar;
    private byte[]? hardStar;

    /// <summary>Stars for Easy, one per mode in mode order (VOS, Bubble, Quellan, Track).</summary>
    public byte[] EasyStar => easyStar ??= ParseStars(f_Star1, nameof(f_Star1));

    public byte[] NormalStar => normalStar ??= ParseStars(f_Star2, nameof(f_Star2));

    public byte[] HardStar => hardStar ??= ParseStars(f_Star3, nameof(f_Star3));

    /// <summary>
    /// The name of the song's data and chart assets: its chart file's name without the four characters of its
    /// extension ("starlight_01.xml" gives "starlight_01"); empty for a row without one. The dance, the camp's song
    /// view and the content build all name the song data so.
    /// </summary>
    public string SongDataName => SongDataNameOf(f_NodeFile);

    public static string SongDataNameOf(string? nodeFile) => nodeFile is { Length: > 4 } ? nodeFile[..^4] : "";

    // Empty pieces keep their place; an unreadable piece counts 0 and is logged.
    private byte[] ParseStars(string cell, string column)
    {
        var pieces = cell.Split('|');
        var stars = new byte[pieces.Length];
        for (var i = 0; i < pieces.Length; i++)
        {
            if (!byte.TryParse(pieces[i], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out stars[i]))
            {
                ConfigCells.Bad("t_music", f_MusicId, column, cell, pieces[i]);
            }
        }

        return stars;
    }
}
