using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>One dancer's row of the results: name, score and grade, or the judgement counts in the detail view.</summary>
public sealed class UI_Cell_DanceResultInfo : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_Cell_DanceResultInfo>("UI_Cell_DanceResultInfo")
            .Ref<SceneObject>("infoRoot", c => c.infoRoot, (c, v) => c.infoRoot = v)
            .Ref<SceneObject>("detailsRoot", c => c.detailsRoot, (c, v) => c.detailsRoot = v)
            .Ref<SceneObject>("btnAddFriend", c => c.btnAddFriend, (c, v) => c.btnAddFriend = v)
            .Ref<UiLabel>("lblName", c => c.lblName, (c, v) => c.lblName = v)
            .Ref<UiLabel>("lblScore", c => c.lblScore, (c, v) => c.lblScore = v)
            .Ref<UiLabel>("lblGrade", c => c.lblGrade, (c, v) => c.lblGrade = v)
            .Ref<UiLabel>("lblDetails", c => c.lblDetails, (c, v) => c.lblDetails = v);

    public SceneObject? infoRoot;
    public SceneObject? detailsRoot;
    public SceneObject? btnAddFriend;
    public UiLabel? lblName;
    public UiLabel? lblScore;
    public UiLabel? lblGrade;
    public UiLabel? lblDetails;

    public ClientDanceResultPlayer? resultPlayerData;

    /// <summary>Asks the server to make a row's player a friend; the friend request of the network facade by default.</summary>
    public static Action<Net.Records.PlayerBaseInfo> FriendApply { get; set; } = DefaultFriendApply;

    static UI_Cell_DanceResultInfo() => ResettableState.Register(() => FriendApply = DefaultFriendApply);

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
        if (Kernel.AppInterface.ClientHub?.CRoom.Network is { } network)
        {
            network.SendMsgFriendApply(player.m_nRoleID, null);
        }
        else
        {
            Log.Warning($"Friend request for role {player.m_nRoleID} not sent: not connected.");
        }
    }

    /// <summary>The detail text; each count sits under the caption one level above its judgement, as the HUD shows them.</summary>
    public static string Details(Net.Records.DancingResult r) => string.Format(CultureInfo.InvariantCulture,
        "S_PERFECT {0}  PERFECT {1}  GREAT {2}  COOL {3}  MISS {4}  COMBO {5}", r.m_nPerfect, r.m_nGreat, r.m_nCool, r.m_nBad, r.m_nMiss, r.m_nMaxCombo);

    public void Show(ClientDanceResultPlayer player, bool isSelf)
    {
        resultPlayerData = player;
        SceneObject.SetActive(true);
        // Friends are not known yet: only the local player's own row hides the button.
        btnAddFriend?.SetActive(!isSelf);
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

        if (lblDetails is not null)
        {
            lblDetails.Text = Details(player.Result);
        }

        ChangeState(false);
    }

    public void ChangeState(bool isShowDetails)
    {
        infoRoot?.SetActive(!isShowDetails);
        detailsRoot?.SetActive(isShowDetails);
    }
}
