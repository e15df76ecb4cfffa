using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// Another player's profile: the player's preview in their worn outfit and the home tab, with private chat and a
/// friend application. It asks the player manager for the player's record (served from its two-minute cache when
/// it can) and shows the first record that comes for this player; records of other players are ignored. When it
/// closes it says so, and the friend-request window it may have stood over comes back.
/// </summary>
[UIWindow(UIFlag.ui_other_player_info)]
public sealed partial class UI_OtherPlayerInfo : UIPanelBase, ILayoutBound
{
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnDynamic { get; private set; }
    [Link] public SceneObject? btnShrink { get; private set; }
    [Link] public SceneObject? btnChat { get; private set; }
    [Link] public SceneObject? btnAddFriend { get; private set; }
    [Link] public World.UICharacterTextureCtrl? characterCtrl { get; private set; }
    [Link] public UI_TagManager? mainTagManager { get; private set; }
    [Link] public TweenPosition? twPosInfo { get; private set; }
    [Link] public TweenPosition? twPosCharacter { get; private set; }
    [Link] public UI_OtherPlayer_Home? viewHome { get; private set; }

    private readonly ProfileStage stage = new();
    private bool isGetPlayerData;
    private uint roleID;

    public static void Create(uint roleID) =>
        UIManager.ShowUISync(UIFlag.ui_player_info, UIFlag.ui_other_player_info, UIFlag.none, false, roleID, UIFlag.none);

    /// <summary>The shown player's record, owned by the player manager's cache; none until it came.</summary>
    public ClientPlayerData? playerInfo { get; private set; }

    public uint RoleID => roleID;

    public ProfileStage Stage => stage;

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_other_player_info;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnShrink, () => stage.Toggle(twPosInfo, twPosCharacter, mainTagManager));
        MessageBoxOverlay.Bind(btnChat, OnClickChat);
        MessageBoxOverlay.Bind(btnAddFriend, OnClickAddFriend);
        if (mainTagManager is not null)
        {
            mainTagManager.onChooseHandle += OnMainTagChooseHandle;
        }
    }

    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(GetPlayerInfoResEventArgs.EventId, OnGetPlayerInfoRes);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(GetPlayerInfoResEventArgs.EventId, OnGetPlayerInfoRes);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        UIMessageMgr.ShowMsgWait(true, false);
        isGetPlayerData = false;
        roleID = wndData.exData is uint id ? id : 0;
        AppInterface.ClientHub?.CPlayer.GetOtherPlayerInfoAsync(roleID);
    }

    private void OnGetPlayerInfoRes(object? sender, GameEventArgs e)
    {
        if (isGetPlayerData || ((GetPlayerInfoResEventArgs)e).PlayerData is not { } info)
        {
            return;
        }

        // Replies are not matched to requests: a record of another player (another window asked) is not this one's.
        if (info.RoleID != roleID)
        {
            Log.Info($"Profile: a record of role {info.RoleID} came while the profile of {roleID} waits; not shown here.");
            return;
        }

        UIMessageMgr.ShowMsgWait(false, false);
        isGetPlayerData = true;
        playerInfo = info;
        mainTagManager?.SetSelectedIndex(1);
        OnMainTagChooseHandle(1);
        UIRoutineHost.uiRoutineHost?.StartRoutine(stage.LoadModel(this, characterCtrl, (SexType)info.Sex, [.. info.PutonCostumeList],
            new Dictionary<byte, byte>(info.FaceData), [.. info.DefaultCostumeList]));
    }

    public void OnMainTagChooseHandle(int index)
    {
        stage.Expand(twPosInfo, twPosCharacter);
        if (index == 1)
        {
            viewHome?.Show(playerInfo);
        }
    }

    /// <summary>Private chat with this player: the chat window opens on him, and the profile, social and request windows close.</summary>
    private void OnClickChat()
    {
        if (playerInfo is { } info)
        {
            SocialChat.Whisper(info.BaseInfo);
        }

        UIManager.HideUIWnd(UIFlag.ui_other_player_info);
        UIManager.HideUIWnd(UIFlag.ui_social);
        UIManager.HideUIWnd(UIFlag.ui_social_request);
    }

    private void OnClickAddFriend()
    {
        if (playerInfo is { } info)
        {
            AppInterface.ClientHub?.CFriend.SendMsgFriendApply(info.RoleID, (SexType)info.Sex, info.Name);
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        playerInfo = null;
        stage.Release(characterCtrl);
        AppInterface.EventModule?.FireNow(this, CloseOtherPlayerWndEventArgs.Create());
    }
}
