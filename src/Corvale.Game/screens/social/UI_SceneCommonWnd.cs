using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The scene's small window with the button that stops the local player's lasting action card (as asker or
/// receiver). Both walking scenes open it when their windows are loaded; it closes with the next scene or dance.
/// </summary>
public sealed partial class UI_SceneCommonWnd : UIPanelBase, ILayoutBound
{
    /// <summary>The card kind that plays once and never shows the button.</summary>
    public const byte OnceCard = 1;

    private EventHandler<GameEventArgs>? onExecute;
    private EventHandler<GameEventArgs>? onEnd;
    private EventHandler<GameEventArgs>? onPlayerChange;

    [Link] public SceneObject? btnRemoveAction { get; private set; }

    public uint selfRoleID { get; private set; }

    /// <summary>The room record and the local role id; the room and player managers' by default.</summary>
    public Func<ClientRoomData?> RoomData { get; set; } = static () => AppInterface.ClientHub?.CRoom.CurrRoomData;

    public Func<uint> SelfRole { get; set; } = static () => AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleID ?? 0;

    /// <summary>Asks the server to end the local player's action; the room manager's request by default.</summary>
    public Action EndAction { get; set; } = static () => AppInterface.ClientHub?.CRoom.SendMsgEndAction();

    public bool IsButtonShown => btnRemoveAction is { IsDestroyed: false, ActiveSelf: true };

    public static void Create() => UIManager.ShowUISync(UIFlag.ui_scene_common, null);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        selfRoleID = SelfRole();
        ShowButton(RoomData()?.IsInAction(selfRoleID) == true);
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnRemoveAction, OnClickBtnRemoveAction);

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus || onExecute is not null)
        {
            return;
        }

        bus.Subscribe(SyncExecuteActionEventArgs.EventId, onExecute = (_, e) => OnSyncExecuteAction(((SyncExecuteActionEventArgs)e).ActionInfo));
        bus.Subscribe(SyncEndActionEventArgs.EventId, onEnd = (_, e) => OnSyncEndAction(((SyncEndActionEventArgs)e).ActionInfo));
        bus.Subscribe(ScenePlayerChangeEventArgs.EventID, onPlayerChange = (_, e) => ScenePlayerChange(((ScenePlayerChangeEventArgs)e).IsEnter));
    }

    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus || onExecute is null)
        {
            return;
        }

        bus.Unsubscribe(SyncExecuteActionEventArgs.EventId, onExecute);
        bus.Unsubscribe(SyncEndActionEventArgs.EventId, onEnd!);
        bus.Unsubscribe(ScenePlayerChangeEventArgs.EventID, onPlayerChange!);
        onExecute = onEnd = onPlayerChange = null;
    }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_scene_common;

    /// <summary>The stop button asks the server; it stays until the end is announced.</summary>
    public void OnClickBtnRemoveAction() => EndAction();

    /// <summary>A card starts: the button shows when the local player is in it and the card lasts.</summary>
    public void OnSyncExecuteAction(ExecuteActionInfo? action)
    {
        if (action is null || !Involves(action))
        {
            return;
        }

        if (Config_t_animation_card.Instance?.GetConfig(action.m_nActionID) is { } card && card.f_anim_type != OnceCard)
        {
            ShowButton(true);
        }
    }

    /// <summary>A card ends: the button goes when it was the local player's.</summary>
    public void OnSyncEndAction(ExecuteActionInfo? action)
    {
        if (IsButtonShown && action is not null && Involves(action))
        {
            ShowButton(false);
        }
    }

    /// <summary>A member left: the button goes unless the room still lists an action of the local player.</summary>
    public void ScenePlayerChange(bool isEnter)
    {
        if (IsButtonShown && !isEnter && RoomData()?.IsInAction(selfRoleID) != true)
        {
            ShowButton(false);
        }
    }

    private bool Involves(ExecuteActionInfo action) => action.m_nRoleID == selfRoleID || action.m_nTargetRoleID == selfRoleID;

    private void ShowButton(bool shown)
    {
        if (btnRemoveAction is { IsDestroyed: false } button)
        {
            button.SetActive(shown);
        }
    }
}
