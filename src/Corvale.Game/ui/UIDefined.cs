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

    // The window backgrounds, each a picture of its own in the background folder.
    public const string Bg_Loading = "BG_Loading_1";
    public const string Bg_CreateRole = "UI_CreateRoleBG";
    public const string Bg_MakingFriend = "UI_MakingFriendBG";
    public const string Bg_ChooseRoom = "UI_ChooseRoomBG";
    public const string Bg_SelectRoom = "UI_SelectRoomBG";
    public const string Bg_Mall = "UI_MallBG";
    public const string Bg_Bag = "UI_BagBG";
    public const string Bg_PinchFace = "UI_PinchFaceBG";

    /// <summary>
    /// Every picture the windows load from <see cref="Str_BGTxFolderName"/> by a fixed name: a window names its
    /// background from this list only, so that the content can be held to it.
    /// </summary>
    public static readonly string[] BackgroundNames =
        [Bg_Loading, Bg_CreateRole, Bg_MakingFriend, Bg_ChooseRoom, Bg_SelectRoom, Bg_Mall, Bg_Bag, Bg_PinchFace];
}
