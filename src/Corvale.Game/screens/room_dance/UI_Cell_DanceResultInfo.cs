using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One dancer's row of the results: the head frame and photo, the sex mark, name, score and grade, or the judgement
/// counts in the detail view.
/// </summary>
public sealed partial class UI_Cell_DanceResultInfo : Behaviour, ILayoutBound
{
    [Link] public SceneObject? infoRoot { get; private set; }
    [Link] public SceneObject? detailsRoot { get; private set; }
    public const string HeadFrameFolder = "ItemIcon/";
    public const string PhotoFolder = "HeadIcon/";

    [Link] public SceneObject? btnAddFriend { get; private set; }
    [Link] public UiTexture? txHeadFrame { get; private set; }
    [Link] public UiTexture? txPhoto { get; private set; }
    [Link] public UiSprite? spSex { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblScore { get; private set; }
    [Link] public UiLabel? lblGrade { get; private set; }

    // The detail view's counts, each under the caption of the level one above its judgement, as the HUD names them.
    [Link] public UiLabel? s_perfectLbl { get; private set; }
    [Link] public UiLabel? perfect { get; private set; }
    [Link] public UiLabel? great { get; private set; }
    [Link] public UiLabel? cool { get; private set; }
    [Link] public UiLabel? missLbl { get; private set; }
    [Link] public UiLabel? comboLbl { get; private set; }

    public ClientDanceResultPlayer? resultPlayerData;
    private ImageAssetItem? headFrameAsset;
    private ImageAssetItem? iconAsset;

    /// <summary>The sex mark of a row: the woman's for a non-zero sex, the man's otherwise.</summary>
    public static string SexMark(byte sex) => sex != 0 ? "icon_w2" : "icon_m2";

    /// <summary>Loads a row's head frame and, when the player has chosen one, his photo; the items are the row's to release.</summary>
    public static (ImageAssetItem? Frame, ImageAssetItem? Photo) LoadHead(Net.Records.PlayerBaseInfo info, UiTexture? frame, UiTexture? photo)
    {
        var frameItem = UIImages.Load(frame, HeadFrameFolder, Utility.GetHeadFrameName(info.m_nHeadFrame));
        var photoItem = info.m_nHeadPhoto != 0
            ? UIImages.Load(photo, PhotoFolder, Config_t_head_icon.Instance?.GetIconName(info.m_nHeadPhoto) ?? "")
            : null;
        return (frameItem, photoItem);
    }

    /// <summary>Asks the server to make a row's player a friend; the friend request of the network facade by default.</summary>
    public static Action<Net.Records.PlayerBaseInfo> FriendApply { get; set; } = DefaultFriendApply;

    /// <summary>Whether a role is already the player's friend; the friend manager's list by default.</summary>
    public static Func<uint, bool> IsFriend { get; set; } = DefaultIsFriend;

    static UI_Cell_DanceResultInfo() => ResettableState.Register(() => (FriendApply, IsFriend) = (DefaultFriendApply, DefaultIsFriend));

    /// <summary>A row offers friendship to a dancer who is neither the player nor already his friend.</summary>
    public static bool OffersFriendship(Net.Records.PlayerBaseInfo player, bool isSelf) => !isSelf && !IsFriend(player.m_nRoleID);

    private static bool DefaultIsFriend(uint roleId) => Kernel.AppInterface.ClientHub?.CFriend?.IsFriend(roleId) == true;

    /// <summary>Makes <paramref name="button"/> send the friend request for <paramref name="player"/>.</summary>
    public static void BindAddFriend(SceneObject? button, Net.Records.PlayerBaseInfo player)
    {
        if (button is not null)
        {
            UiEventListener.Get(button).ClickHandler = _ => FriendApply(player);
        }
    }

    private static void DefaultFriendApply(Net.Records.PlayerBaseInfo player)
    {
        if (Kernel.AppInterface.ClientHub?.CFriend is { } friends)
        {
            friends.SendMsgFriendApply(player.m_nRoleID, (Kernel.SexType)player.m_nSex, player.m_strRoleName);
        }
        else
        {
            Log.Warning($"Friend request for role {player.m_nRoleID} not sent: not connected.");
        }
    }

    /// <summary>
    /// The six detail counts of a result, in the order of the detail labels (<c>s_perfectLbl</c>, <c>perfect</c>,
    /// <c>great</c>, <c>cool</c>, <c>missLbl</c>, <c>comboLbl</c>): each level's count sits under the caption one level
    /// above it, so Perfect under "S_PERFECT", Great under "PERFECT", Cool under "GREAT" and Bad under "COOL".
    /// </summary>
    public static int[] Details(Net.Records.DancingResult r) => [r.m_nPerfect, r.m_nGreat, r.m_nCool, r.m_nBad, r.m_nMiss, r.m_nMaxCombo];

    /// <summary>Writes <see cref="Details"/> into the six detail labels (any of them may be missing).</summary>
    public static void ShowDetails(Net.Records.DancingResult r, params UiLabel?[] labels)
    {
        var counts = Details(r);
        for (int i = 0; i < labels.Length && i < counts.Length; i++)
        {
            labels[i]?.Text = counts[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    public void Show(ClientDanceResultPlayer player, bool isSelf)
    {
        resultPlayerData = player;
        SceneObject.SetActive(true);
        var info = player.PlayerInfo;
        ReleaseImages();
        (headFrameAsset, iconAsset) = LoadHead(info, txHeadFrame, txPhoto);

        if (spSex is not null)
        {
            spSex.SpriteName = SexMark(info.m_nSex);
        }

        btnAddFriend?.SetActive(OffersFriendship(info, isSelf));
        BindAddFriend(btnAddFriend, player.PlayerInfo);
        UIPanelBase.SetPlayerText(lblName, player.PlayerInfo.m_strRoleName);
        if (lblScore is not null)
        {
            lblScore.Text = player.Result.m_nScore.ToString(CultureInfo.InvariantCulture);
        }

        if (lblGrade is not null)
        {
            lblGrade.Text = UI_DanceResult.GradeName(player.Result.m_nGrade);
        }

        ShowDetails(player.Result, s_perfectLbl, perfect, great, cool, missLbl, comboLbl);

        ChangeState(false);
    }

    public void ChangeState(bool isShowDetails)
    {
        infoRoot?.SetActive(!isShowDetails);
        detailsRoot?.SetActive(isShowDetails);
    }

    protected override void OnDestroy() => ReleaseImages();

    private void ReleaseImages()
    {
        UIImages.Release(ref headFrameAsset, txHeadFrame);
        UIImages.Release(ref iconAsset, txPhoto);
    }
}
