/*
 * Runs the room lobby as a loop of requests and answers. Update, the end of a drag and the
 * free-place box call RequestRoomList; the answer arrives as an event, goes through ShowRooms into
 * the page, and the wrap helper then calls OnInitializeItem to fill its recycled cells. Entering
 * by click or by number goes through EnterRoom, and a refusal comes back to OnEnterRoonFailRes,
 * which either raises the password panel or shows the reason. The page and isRestPanel are the
 * state that links a request to the way its answer is shown.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The room lobby: a paged list of the common dance rooms, asked for again every 15 seconds while shown;
/// entry by a click on a room, by its number or at random; the password panel for a locked room; the
/// free-place filter; and the way to the room creation. Open it with <see cref="Open"/>.
/// </summary>
[UIWindow(UIFlag.ui_choose_room)]
public sealed partial class UI_ChooseRoomWnd : UIPanelBase, ILayoutBound
{
    public const float RefreshInterval = 15;
    public const string BackgroundFolder = UIDefined.Str_BGTxFolderName;
    public const string BackgroundName = UIDefined.Bg_ChooseRoom;
    public const string EmptyInputKey = "您还未输入任何内容";
    public const string BadNumberKey = "请输入正确的房间号!";

    [Link] public UiTexture? txBg { get; private set; }
    [Link] public SceneObject? btnBack { get; private set; }

    /// <summary>The currency bar along the top; its back button is <see cref="btnBack"/>.</summary>
    [Link] public Shop.UI_CommonCurrency? topCtrl { get; private set; }
    [Link] public SceneObject? btnCreate { get; private set; }
    [Link] public SceneObject? btnQuickJoin { get; private set; }
    [Link] public SceneObject? btnFind { get; private set; }
    [Link] public UiInput? inputRoomNumber { get; private set; }
    [Link] public UiScrollView? scrollView { get; private set; }
    [Link] public UIWrapContentEyHelper? wrapHelper { get; private set; }
    [Link] public SceneObject? cellTemplate { get; private set; }
    [Link] public UiToggle? toggleEmptyRoom { get; private set; }
    [Link] public UI_EnterRoomPwd? pwdPanel { get; private set; }

    /// <summary>
    /// The recycled cells in creation order; the wrap index given to OnInitializeItem is an index
    /// into this list.
    /// </summary>
    public readonly List<UI_Cell_Room> listRoomCell = [];
    public readonly RoomListPage page = new();
    /// <summary>
    /// Seconds until the next request. It starts at 0, so the first Update in which time has passed
    /// asks for the list at once.
    /// </summary>
    public float refreshTimeInterval;
    /// <summary>
    /// Whether the next answer scrolls the list back to its start. The answer does not carry this,
    /// so the latest request decides.
    /// </summary>
    public bool isRestPanel;
    public bool isFindEmptyRoom;
    public System.Numerics.Vector3 originVec3;
    public System.Numerics.Vector3 newVec3;
    public bool isDrag;

    private readonly WindowImage background = new();
    /// <summary>
    /// Both handlers are kept in fields because RemoveMessage has to hand the bus the same
    /// delegates that were subscribed.
    /// </summary>
    private EventHandler<GameEventArgs>? onList;
    private EventHandler<GameEventArgs>? onEnterFail;

    /// <summary>The room manager the lobby asks through; the hub's by default.</summary>
    public ClientRoom? CRoom { get; set; }

    private ClientRoom? Room => CRoom ?? AppInterface.ClientHub?.CRoom;

    /// <summary>Opens the lobby, from the main screen's room entry or on the way back from a room.</summary>
    public static void Open() => UIManager.ShowUISync(UIFlag.ui_choose_room, UIFlag.ui_choose_room, UIFlag.none, false, null, UIFlag.none);

    // The password panel, while it is up, is closed first.
    public override SceneObject? BackButton => pwdPanel is { SceneObject.ActiveInHierarchy: true, btnClose: { } close } ? close : btnBack;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_choose_room;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnBack, Close);
        MessageBoxOverlay.Bind(btnCreate, OnCreateClick);
        MessageBoxOverlay.Bind(btnQuickJoin, OnQuickJoinClick);
        MessageBoxOverlay.Bind(btnFind, OnFindClick);
        if (scrollView is not null)
        {
            scrollView.OnDragStarted = OnDragStart;
            scrollView.OnDragFinished = OnDragEnd;
        }

        if (toggleEmptyRoom is not null)
        {
            toggleEmptyRoom.ChangeHandler = (_, on) => OnEmptyRoomChange(on);
        }

        if (wrapHelper is not null)
        {
            wrapHelper.onInitItem = OnInitializeItem;
        }

        pwdPanel?.Show(false);
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        background.Load(BackgroundFolder, BackgroundName, txBg);
        // The cells are made on the first show and reused afterwards; a second pass would add them
        // to the list twice.
        if (listRoomCell.Count == 0 && wrapHelper is not null && cellTemplate is not null)
        {
            var cells = wrapHelper.PrepareCell(cellTemplate);
            for (var i = 0; i < cells.Count; i++)
            {
                cells[i].Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
                if (cells[i].GetComponent<UI_Cell_Room>() is { } cell)
                {
                    // Hidden until ShowUI gives the cell a room, so the template's placeholder
                    // content is not seen.
                    cells[i].SetActive(false);
                    listRoomCell.Add(cell);
                }
            }
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        background.Release(txBg);
    }

    protected override void RegisterMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Subscribe(GetRoomListResEventArgs.EventId, onList ??= (_, e) => RequestRoomListRes((GetRoomListResEventArgs)e));
        bus.Subscribe(EnterRoomFailEventArgs.EventId, onEnterFail ??= (_, e) => OnEnterRoonFailRes((EnterRoomFailEventArgs)e));
    }

    protected override void RemoveMessage()
    {
        if (AppInterface.EventModule is not { } bus)
        {
            return;
        }

        bus.Off(GetRoomListResEventArgs.EventId, onList);
        bus.Off(EnterRoomFailEventArgs.EventId, onEnterFail);
    }

    protected override void Update()
    {
        refreshTimeInterval -= GameTime.DeltaTime;
        if (refreshTimeInterval < 0)
        {
            refreshTimeInterval = RefreshInterval;
            // A timed refresh passes false, so the player's scroll position is not reset while
            // they browse.
            RequestRoomList(false);
        }
    }

    public void RequestRoomList(bool restPanel)
    {
        isRestPanel = restPanel;
        Room?.SendMsgGetRoomList(ERoomType.ERoomType_Common, true, 0, page.PageToAsk());
    }

    /// <summary>
    /// The event brings the page number and the total; the rooms themselves are read from the room
    /// manager, or an empty list stands in without one.
    /// </summary>
    public void RequestRoomListRes(GetRoomListResEventArgs e) => ShowRooms(e.CurPage, e.TotalCount, Room?.m_RoomBriefInfoList ?? []);

    /// <summary>Shows a page of the room list as the server sent it, filtered when the free-place box is on.</summary>
    public void ShowRooms(ushort curPage, uint totalCount, List<RoomBriefInfo> rooms)
    {
        // Must run first: the item range and OnInitializeItem both read the currRoomList it
        // prepares.
        page.Apply(curPage, totalCount, rooms, isFindEmptyRoom);
        if (wrapHelper is null)
        {
            return;
        }

        wrapHelper.SetItemRange(page.currRoomList.Count);
        // With 3 rooms and 8 cells, cells 3 to 7 are hidden, so no room of an earlier list stays
        // on screen.
        for (var i = page.currRoomList.Count; i < listRoomCell.Count; i++)
        {
            listRoomCell[i].HideUI();
        }

        if (isRestPanel)
        {
            wrapHelper.ResetPanelAndClildPos();
            wrapHelper.SetScrollBarValue(0);
        }
        else
        {
            wrapHelper.UpdateAllItem();
        }
    }

    /// <summary>
    /// The wrapIndex picks the cell and minIndex the room: a call with 2 and 7 shows the eighth
    /// room in the third cell. A minIndex outside the current list hides the cell instead.
    /// </summary>
    private void OnInitializeItem(SceneObject cell, int wrapIndex, int minIndex, int maxIndex)
    {
        if (cell.GetComponent<UI_Cell_Room>() is not { } room || wrapIndex < 0 || wrapIndex >= listRoomCell.Count)
        {
            return;
        }

        if (minIndex >= 0 && minIndex < page.currRoomList.Count)
        {
            listRoomCell[wrapIndex].ShowUI(page.currRoomList[minIndex], this);
        }
        else
        {
            room.HideUI();
        }
    }

    private void OnDragStart()
    {
        if (scrollView is null)
        {
            return;
        }

        originVec3 = scrollView.Transform.LocalPosition;
        isDrag = true;
    }

    private void OnDragEnd()
    {
        if (!isDrag || scrollView is null)
        {
            return;
        }

        isDrag = false;
        newVec3 = scrollView.Transform.LocalPosition;
        var value = wrapHelper?.GetCurrentScrollValue() ?? 0;
        // The page judges the drag from the scroll value and the signed horizontal distance: from
        // X 0 to X -120 is -120. If it answers true, a list is requested and shown from its start.
        if (page.DragEnded(value, newVec3.X - originVec3.X))
        {
            RequestRoomList(true);
        }
    }

    public void OnFindClick()
    {
        var text = inputRoomNumber?.Value ?? "";
        if (text.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(EmptyInputKey));
            return;
        }

        // NumberStyles.None takes plain digits, so "+12", " 12" and "1,000" are refused, as is a
        // number above 4294967295, which does not fit a uint.
        if (!uint.TryParse(text, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var id))
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(BadNumberKey));
            return;
        }

        EnterRoom(id, "");
        if (inputRoomNumber is not null)
        {
            inputRoomNumber.Value = "";
        }
    }

    public void OnEmptyRoomChange(bool on)
    {
        // Set before the request, but the filter is applied in ShowRooms, so the list on screen
        // changes when the answer arrives.
        isFindEmptyRoom = on;
        RequestRoomList(true);
    }

    public void OnQuickJoinClick() => Room?.SendMsgQuickEnterRoom(ERoomType.ERoomType_Common);

    public void OnCreateClick() => UI_CreateRoomWnd.Open();

    public void EnterRoom(uint roomId, string pwd)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        // The panel is told the room before the request goes out, because the refusal handler
        // opens it without passing a room id.
        pwdPanel?.Prepare(roomId);
        Room?.SendMsgEnterRoom(ERoomType.ERoomType_Common, roomId, pwd);
    }

    public void OnEnterRoonFailRes(EnterRoomFailEventArgs e)
    {
        // Takes down the wait display that EnterRoom put up, before the panel or the message
        // appears.
        UIMessageMgr.ShowMsgWait(false, false);
        // Clicks and the number search first try an empty password, so a locked room is found out
        // here and the player is asked for one.
        if (e.IsNeedPassword)
        {
            pwdPanel?.Show(true);
            return;
        }

        UIMessageMgr.ShowMessageTips(ClientText.Code(e.MsgCode));
    }
}
