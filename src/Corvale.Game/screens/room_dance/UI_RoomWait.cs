using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The window of a dance room between dances: the room's number, name and lock, its dance setting, the seats of
/// the dancers and of the audience, and the room's controls (ready and cancel for guests; start and room
/// information for the host; mode help; leaving) with the function menu, whose
/// music button (the host's only) opens the song choice. The server's dance-preparing notice becomes the dance:
/// checked first, then the loading window, the scene left and the dance started.
/// </summary>
public sealed partial class UI_RoomWait : UIPanelBase, ILayoutBound
{
    public const float ReadyInterval = 0.5f;
    public const string NotReadyKey = "有玩家未准备";
    public const string QuitKey = "是否退出房间?";
    public const string RandomSongKey = "随机";
    public const string WaitMenuTemplate = "ui_menu_wait";
    public const string MenuUnitTemplate = "ui_menu_unit";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnStart { get; private set; }
    [Link] public SceneObject? changeInfoBtn { get; private set; }
    [Link] public SceneObject? btnReady { get; private set; }
    [Link] public SceneObject? btnCancel { get; private set; }
    [Link] public SceneObject? btnModeHelp { get; private set; }
    [Link] public SceneObject? menuRoot { get; private set; }
    public UI_WaitMenu? waitMenu;
    [Link] public SceneObject? lockObj { get; private set; }
    [Link] public UiLabel? lblRoomNumb { get; private set; }
    [Link] public UiLabel? lblRoomName { get; private set; }
    [Link] public UiLabel? lblDanceModel { get; private set; }
    [Link] public UiLabel? lblMusicName { get; private set; }
    [Link] public UiSprite? spriteDanceDiff { get; private set; }
    [Link] public UI_RoomWait_PlayerList? playerList { get; private set; }
    [Link] public SceneObject? ChatRoot { get; private set; }
    public HUDChat? ChatPanel;

    public RoomPlayerInfo? selfInfo;
    public bool isHost;

    // No click yet: the first one is taken whenever it comes.
    public double changeReadyTime = double.NegativeInfinity;

    private EventHandler<GameEventArgs>? onDanceInfo;
    private EventHandler<GameEventArgs>? onPreparing;
    private EventHandler<GameEventArgs>? onRoomInfo;
    private EventHandler<GameEventArgs>? onHost;
    private EventHandler<GameEventArgs>? onRoleState;

    public ClientRoom? CRoom { get; set; }

    public ClientDance? CDance { get; set; }

    /// <summary>Leaves the scene for the dance; the scene module's by default.</summary>
    public static Action LeaveScene { get; set; } = DefaultLeaveScene;

    static UI_RoomWait() => ResettableState.Register(() => LeaveScene = DefaultLeaveScene);

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    private ClientDance? DanceManager => CDance ?? AppInterface.ClientHub?.CDance;

    public static void Open() => UIManager.ShowUISync(UIFlag.ui_room_wait, UIFlag.ui_room_wait, UIFlag.none, false, null, UIFlag.none);

    /// <summary>The room number with at least three digits: 7 shows 007.</summary>
    public static string RoomNumberText(uint number) => number.ToString("D3", CultureInfo.InvariantCulture);

    /// <summary>The colour of the mode's name; null leaves it as it is.</summary>
    public static Color? ModeColor(DanceModeType mode) => mode switch
    {
        DanceModeType.VOS => Color.FromBytes(118, 255, 195),
        DanceModeType.Bubble => Color.FromBytes(255, 239, 166),
        DanceModeType.Quellan => Color.FromBytes(255, 49, 49),
        DanceModeType.Track => Color.FromBytes(255, 239, 166),
        DanceModeType.All => Color.White,
        _ => null,
    };

    public static string DiffSprite(DanceDifficultyLevel diff) => diff switch
    {
        DanceDifficultyLevel.Easy => "diff_easy",
        DanceDifficultyLevel.Normal => "diff_normal",
        DanceDifficultyLevel.Hard => "diff_hard",
        _ => "diff_random",
    };

    /// <summary>The song's title; "随机" for the random song; the number for a song the table does not hold.</summary>
    public static string MusicName(uint musicId) => musicId == 0
        ? ClientText.Get(RandomSongKey)
        : Config_t_music.Instance?.GetConfig(musicId)?.f_Title ?? musicId.ToString(CultureInfo.InvariantCulture);

    /// <summary>Ready and cancel for the local player: (shown, shown), or null where nothing changes.</summary>
    public static (bool Ready, bool Cancel)? ReadyButtons(bool host, RoomPlayerInfo? self) =>
        host || self is null ? (false, false)
        : self.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Wait ? (true, false)
        : self.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready ? (false, true)
        : null;

    /// <summary>A ready or cancel click at <paramref name="now"/>: taken at least half a second after the last taken one.</summary>
    public static bool TakeReadyClick(ref double last, double now)
    {
        if (now - last < ReadyInterval)
        {
            return false;
        }

        last = now;
        return true;
    }

    /// <summary>The back key folds the open function menu first, as its switch does; else it leaves the room.</summary>
    public override SceneObject? BackButton => waitMenu is { ShowState: true, mSwitch: { ActiveInHierarchy: true } fold } ? fold : btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_room_wait;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, OnClickClose);
        MessageBoxOverlay.Bind(btnStart, OnClickStart);
        MessageBoxOverlay.Bind(changeInfoBtn, UI_ChangeRoomInfoWnd.Create);
        MessageBoxOverlay.Bind(btnReady, OnClickReady);
        MessageBoxOverlay.Bind(btnCancel, OnClickReady);
        MessageBoxOverlay.Bind(btnModeHelp, UI_ModeHelpWnd.Open);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        selfInfo = Room?.SelfInfo;
        if (playerList is not null && CRoom is not null)
        {
            playerList.CRoom = CRoom;
        }

        ChatPanel = HUDChat.PlaceUnder(ChatRoot, "Wait room");
        PlaceWaitMenu();

        ResetDanceInfo();
        playerList?.Show();
        RefreshRoomInfo();
    }

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(SyncDanceInfoEventArgs.EventId, onDanceInfo ??= (_, _) => ResetDanceInfo());
        bus.Subscribe(DancePreparingEventArgs.EventId, onPreparing ??= (_, e) => OnSyncBeginDancing(((DancePreparingEventArgs)e).Info));
        bus.Subscribe(ChangeRoomInfoResEventArgs.EventId, onRoomInfo ??= (_, _) => RefreshRoomInfo());
        bus.Subscribe(ChangeRoomHostResEventArgs.EventId, onHost ??= (_, _) => RefreshRoomInfo());
        bus.Subscribe(ChangeRoomRoleStateResEventArgs.EventId, onRoleState ??= (_, e) => OnChangeRoleStateRes(((ChangeRoomRoleStateResEventArgs)e).RoleID));
    }

    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(SyncDanceInfoEventArgs.EventId, onDanceInfo);
        bus.Off(DancePreparingEventArgs.EventId, onPreparing);
        bus.Off(ChangeRoomInfoResEventArgs.EventId, onRoomInfo);
        bus.Off(ChangeRoomHostResEventArgs.EventId, onHost);
        bus.Off(ChangeRoomRoleStateResEventArgs.EventId, onRoleState);
    }

    /// <summary>
    /// The function menu: a copy of the HUD's wait-menu template under <see cref="menuRoot"/>, placed and built
    /// with the HUD's button template. Without the templates (the HUD has not loaded them) the room has no menu.
    /// </summary>
    private void PlaceWaitMenu()
    {
        if (waitMenu is not null || menuRoot is null)
        {
            return;
        }

        var prefabs = AppInterface.ClientHub?.CHUD.Prefabs;
        if (prefabs?.GetValueOrDefault(WaitMenuTemplate) is not { } template)
        {
            Log.Warning("Wait room: no ui_menu_wait template; the room has no function menu.");
            return;
        }

        var menu = UiTools.AddChild(menuRoot, template);
        menu.SetActive(true);
        waitMenu = menu.GetComponent<UI_WaitMenu>();
        waitMenu?.SetMenuPos();
        waitMenu?.Init(prefabs.GetValueOrDefault(MenuUnitTemplate));
    }

    public void ResetDanceInfo()
    {
        var room = Room?.CurrRoomData;
        var dance = DanceManager;
        if (lblRoomNumb is not null)
        {
            lblRoomNumb.Text = RoomNumberText(room?.RoomNumb ?? 0);
        }

        var mode = dance?.CurrentDanceMode ?? DanceModeType.All;
        if (lblDanceModel is not null)
        {
            lblDanceModel.Text = Utility.LocalizationText.GetDanceModeText(mode);
            if (ModeColor(mode) is { } colour)
            {
                lblDanceModel.Color = colour;
            }
        }

        var diff = dance?.CurrentDanceDiff ?? DanceDifficultyLevel.None;
        if (spriteDanceDiff is not null)
        {
            spriteDanceDiff.SpriteName = DiffSprite(diff);
        }

        if (lblMusicName is not null)
        {
            lblMusicName.Text = MusicName(dance?.CurrentMusicID ?? 0);
        }
    }

    public void RefreshRoomInfo()
    {
        var room = Room;
        UIPanelBase.SetPlayerText(lblRoomName, room?.CurrRoomData.RoomName);
        lockObj?.SetActive(room?.CurrRoomData.HasPwd ?? false);
        selfInfo = room?.SelfInfo ?? selfInfo;
        isHost = selfInfo?.m_bHost ?? false;
        changeInfoBtn?.SetActive(isHost);
        btnStart?.SetActive(isHost);
        waitMenu?.SetBtnMusicState(isHost);
        RefreshReadyBtn();
    }

    public void RefreshReadyBtn()
    {
        if (ReadyButtons(isHost, selfInfo) is { } shown)
        {
            btnReady?.SetActive(shown.Ready);
            btnCancel?.SetActive(shown.Cancel);
        }
    }

    private void OnChangeRoleStateRes(uint roleId)
    {
        if (selfInfo is not null && selfInfo.m_nRoleID == roleId)
        {
            RefreshReadyBtn();
        }
    }

    public void OnClickReady()
    {
        if (!TakeReadyClick(ref changeReadyTime, GameTime.Time))
        {
            return;
        }

        if (Room is { } room && selfInfo is { } self)
        {
            room.SendMsgChangeRoomRoleState(self.m_nRoleState == (byte)ERoomRoleState.ERoomRoleState_Ready
                ? ERoomRoleState.ERoomRoleState_Wait
                : ERoomRoleState.ERoomRoleState_Ready);
        }
    }

    public void OnClickStart()
    {
        if (Room?.CurrRoomData.IsAllReady() == true)
        {
            Log.Info(DanceBase.WaitLine + "Start pressed");
            DanceManager?.SendMsgStartDance();
            return;
        }

        UIMessageMgr.ShowMessageTips(ClientText.Get(NotReadyKey));
    }

    public void OnClickClose() => UIMessageMgr.ShowMessageBoxOKCancel(ClientText.Get(QuitKey), OkQuitRoom, null);

    public void OkQuitRoom() => Room?.SendMsgQuitRoom();

    /// <summary>The server prepares the dance: checked before anything is left, so a refused dance keeps the room.</summary>
    public void OnSyncBeginDancing(DanceInfo? info)
    {
        if (info is null || Room is not { } room)
        {
            return;
        }

        var data = room.CurrRoomData;
        data.ResetAllDancersWaiteState();
        var param = WaitRoomDanceStart.Build(info, data, DanceManager?.danceData.CheckKey ?? "", out var refusal);
        if (param is null)
        {
            UIMessageMgr.ShowMessageTips(refusal ?? "");
            return;
        }

        Log.Info($"{DanceBase.WaitLine}the server's begin notice ({param.danceMode})");
        UIMessageMgr.ShowLoadingWnd(0, false);
        LeaveScene();
        AppInterface.DanceModule?.StartDance(param);
    }

    private static void DefaultLeaveScene() => (AppInterface.SceneModule as SceneModule)?.QuitScene();
}
