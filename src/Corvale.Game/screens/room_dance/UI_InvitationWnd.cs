using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The room invitation window, opened from the wait room: the players the server lets the player invite (people
/// online in no room, and one "Bot" entry per free dancer seat), asked for when the window shows and again after
/// every invitation. A click invites: a person is sent the invitation, a bot entry seats a bot.
/// </summary>
[UIWindow(UIFlag.ui_invitation)]
public sealed class UI_InvitationWnd : UIPanelBase, ILayoutBound, UI_Cell_Invitee.IHandler
{
    public enum ShowType
    {
        Friend = 0,
        Online = 1,
    }

    public static void BindLayout(LayoutRegistry r) =>
        r.Register<UI_InvitationWnd>("UI_InvitationWnd")
            .Ref<SceneObject>("btnClose", c => c.btnClose, (c, v) => c.btnClose = v)
            .Ref<UiGrid>("grid", c => c.grid, (c, v) => c.grid = v)
            .Ref<UiLabel>("lblEmpty", c => c.lblEmpty, (c, v) => c.lblEmpty = v);

    public const string CellTemplate = "ui_cell_invitee";
    public const string EmptyKey = "暂无可邀请的玩家";

    /// <summary>The most entries shown at once: the window's box holds six rows.</summary>
    public const int MaxShown = 6;

    public SceneObject? btnClose;
    public UiGrid? grid;
    public UiLabel? lblEmpty;
    public LoadingBundle? cellAsset;
    public SceneObject? cellTemplate;
    public List<UI_Cell_Invitee> cellList = [];

    /// <summary>People invited while the window is open: their rows say so.</summary>
    public HashSet<uint> invited = [];

    private EventHandler<GameEventArgs>? onList;
    private EventHandler<GameEventArgs>? onInvite;

    // Friends are not kept by the client yet: the window lists the players online.
    public ShowType CurrentType { get; private set; } = ShowType.Online;

    /// <summary>The room manager whose lists the window shows; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    public static void Open() => UIManager.ShowUISync(UIFlag.ui_invitation, UIFlag.ui_invitation, UIFlag.none, false, null, UIFlag.none);

    /// <summary>The entries to show, in the server's order: at most <see cref="MaxShown"/>.</summary>
    public static List<InviteeInfo> Shown(IReadOnlyList<InviteeInfo> list) => [.. list.Take(MaxShown)];

    public void OnShowTypeChange(ShowType type)
    {
        if (type != CurrentType)
        {
            CurrentType = type;
            RefreshInviteList();
        }
    }

    /// <summary>Asks the server for the players one may invite; the answer fills the rows.</summary>
    public void RefreshInviteList() => Room?.SendMsgGetInviteeList();

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        cellAsset ??= UITemplates.Load(UIFlag.ui_invitation.ToString(), CellTemplate, t => cellTemplate = t);
        invited.Clear();
        FillList();
        RefreshInviteList();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        cellAsset?.Destroy();
        cellAsset = null;
    }

    protected override void InitWndOnAwake() => MessageBoxOverlay.Bind(btnClose, Close);

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(GetInviteeListResEventArgs.EventId, onList ??= (_, _) => FillList());
        bus.Subscribe(InvitePlayerResEventArgs.EventId, onInvite ??= (_, _) => RefreshInviteList());
    }

    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(GetInviteeListResEventArgs.EventId, onList);
        bus.Off(InvitePlayerResEventArgs.EventId, onInvite);
    }

    /// <summary>The rows from the room manager's last list: one cell per entry, the rest hidden.</summary>
    public void FillList()
    {
        var list = Shown(Room?.InviteeList ?? []);
        while (grid is not null && cellTemplate is not null && cellList.Count < list.Count)
        {
            var obj = UiTools.AddChild(grid.SceneObject, cellTemplate);
            obj.Name = cellList.Count.ToString(CultureInfo.InvariantCulture);
            if (obj.GetComponent<UI_Cell_Invitee>() is not { } cell)
            {
                SceneObject.Destroy(obj);
                break;
            }

            cellList.Add(cell);
        }

        for (var i = 0; i < cellList.Count; i++)
        {
            if (i < list.Count)
            {
                cellList[i].Show(list[i], invited.Contains(list[i].m_nRoleID), this);
            }
            else
            {
                cellList[i].Hide();
            }
        }

        if (lblEmpty is not null)
        {
            lblEmpty.Text = ClientText.Get(EmptyKey);
            lblEmpty.SceneObject.SetActive(list.Count == 0);
        }

        grid?.Reposition();
    }

    /// <summary>A row was clicked: the player (or a bot for a bot entry) is invited; a person only once.</summary>
    public void OnInvite(uint roleId, bool isBot)
    {
        if (!isBot && !invited.Add(roleId))
        {
            return;
        }

        Room?.SendMsgInvitePlayer(ERoomInviteType.ERoomInviteType_OnLine, [roleId]);
        FillList();
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_invitation;
}
