namespace Corvale.Game.Ui;

/// <summary>Fixed asset names of the UI.</summary>
public static class UIDefined
{
    public const string AssetBundleSuffix = ".u";
    public const string Str_BGTxFolderName = "UI_BG/";
    public const string Str_ItemIconFolderName = "ItemIcon/";
    public const string Str_StageIconFolderName = "StageIcon";
    public const string Str_SongIconFolderName = "SongIcon/";
    public const string Str_TrackLineFolderName = "TrackLine/";
    public const string Str_HeadIconFolerName = "HeadIcon/";
    public const string Str_ModeIconFolerName = "ModeIcon";
}
