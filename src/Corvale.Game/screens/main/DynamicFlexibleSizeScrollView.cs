using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Main;

/// <summary>
/// A recycled list of chat cells of different heights in a scroll view. It keeps every record of the list but
/// only a short run of cells around the visible area: each frame it adds a cell at an end whose last cells have
/// come into view and recycles one that has left it by a margin of cells. It also works out whether the reader
/// is away from the newest line and how many lines lie below the last one shown. The owner hands out, fills and
/// recycles the cells through the callbacks. The newest line is at the bottom, and a reset of the view shows it:
/// the content's end, or its start when all of it fits.
/// </summary>
public sealed partial class DynamicFlexibleSizeScrollView : Behaviour, ILayoutBound
{
    public static void BindLayout(LayoutRegistry r) =>
        r.Register<DynamicFlexibleSizeScrollView>("DynamicFlexibleSizeScrollView")
            .Int("itemCount", c => c.itemCount, (c, v) => c.itemCount = v)
            .Float("offset", c => c.offset, (c, v) => c.offset = v)
            .Float("maxHeight", c => c.maxHeight, (c, v) => c.maxHeight = v)
            .Float("minHeight", c => c.minHeight, (c, v) => c.minHeight = v)
            .Float("dragOffset", c => c.dragOffset, (c, v) => c.dragOffset = v)
            .Float("tmpVal", c => c.tmpVal, (c, v) => c.tmpVal = v)
            .Vector2("originalPanelClipOffset", c => c.originalPanelClipOffset, (c, v) => c.originalPanelClipOffset = v)
            .Vector3("originalPanelPosition", c => c.originalPanelPosition, (c, v) => c.originalPanelPosition = v)
            .Vector3("originalTablePosition", c => c.originalTablePosition, (c, v) => c.originalTablePosition = v);

    public const string Str_RefreshTipCount = "Str_RefreshTipCount";

    public Vector2 originalPanelClipOffset;
    public Vector3 originalPanelPosition;
    public Vector3 originalTablePosition;
    public float maxHeight;
    public float minHeight;
    public int itemCount = 10;
    public float offset = 4;
    [Link(Optional = true)] public DFSItemCtrl? calDragDistancePrefab { get; private set; }
    public float dragOffset;
    public float svLastPos;
    public List<DFSItemCtrl> itemList = [];
    public List<ChatInfo>? itemDataList = [];
    [Link] public UiScrollView? sv { get; private set; }
    public UiPanel? currUIPanel;
    [Link] public UiTable? table { get; private set; }
    public EChatShowTag currChatTag = EChatShowTag.Max;
    public bool isBigHorn;
    public bool isLock;
    public DFSItemCtrl? lastShowItem;
    public int curMaxShow;
    public float tmpVal = 200;

    public Action<DFSItemCtrl, ChatInfo, int>? onInitItem;
    public Action<List<DFSItemCtrl>>? onHideAllItem;
    public Func<DFSItemCtrl?>? getItemCtrl;
    public Action<List<DFSItemCtrl>>? recycleAllChatInfoCell;
    public Action<DFSItemCtrl>? recycleChatInfoCell;

    private EventHandler<GameEventArgs>? onReposition;

    /// <summary>A record was appended while the reader follows the newest line: the view keeps to the end until a cell shows it.</summary>
    private bool following;

    /// <summary>The unread tip: whether to show it and how many lines lie below the last one shown. Nobody listens yet; without a listener it is dropped.</summary>
    public event Action<bool, int>? RefreshTipCount;

    public float MaxHeight
    {
        set => maxHeight = value;
    }

    public float MinHeight
    {
        set => minHeight = value;
    }

    public static ClientChat? ClientChat => AppInterface.ClientHub?.CChat;

    /// <summary>Refills the list from <paramref name="dataList"/>: cells for the newest <see cref="itemCount"/> records, the view back at its start.</summary>
    public void ShowAllItems(List<ChatInfo>? dataList)
    {
        if (dataList is null)
        {
            return;
        }

        svLastPos = 0;
        InitUIComponent();
        if (sv is not null && currUIPanel is not null)
        {
            currUIPanel.ClipOffset = originalPanelClipOffset;
            sv.Transform.LocalPosition = originalPanelPosition;
        }

        if (table is not null)
        {
            table.Transform.LocalPosition = originalTablePosition;
        }

        itemDataList ??= [];
        itemDataList.AddRange(dataList);
        var n = dataList.Count;
        if (itemCount < n)
        {
            for (var i = n - itemCount; i < n; i++)
            {
                AddItem(dataList[i]);
            }
        }
        else if (itemCount > 0)
        {
            foreach (var data in dataList)
            {
                AddItem(data);
            }
        }

        ResetPanelStatus();
    }

    public void RecycleAllChatInfoCell()
    {
        recycleAllChatInfoCell?.Invoke(itemList);
        itemDataList?.Clear();
    }

    public void AddData(ChatInfo data) => itemDataList?.Add(data);

    /// <summary>A cell for <paramref name="data"/> at the bottom.</summary>
    public void AddItem(ChatInfo? data)
    {
        var cell = getItemCtrl?.Invoke();
        if (data is null || cell is null || onInitItem is null || itemDataList is null)
        {
            return;
        }

        itemList.Add(cell);
        Parent(cell);
        onInitItem(cell, data, ClientChat.GetChatDataIndex(data, itemDataList));
        if (data.SenderIsSelf)
        {
            ShowEnd();
            if (table is not null)
            {
                table.RepositionNow = true;
            }
        }
    }

    /// <summary>
    /// Appends one record (the list keeps at most 200) and follows it unless the reader is away from the newest
    /// line; <paramref name="forceUpdate"/> follows it anyway. No cell is made here: the per-frame upkeep adds the
    /// bottom cell while the bottom is in view, and keeps the view at the end until the new record shows. A list with
    /// no cell has no end to grow from; its owner refills it (<see cref="ShowAllItems"/>).
    /// </summary>
    public void ShowSingleItem(ChatInfo? info, bool forceUpdate)
    {
        if (info is null)
        {
            return;
        }

        InitUIComponent();
        itemDataList ??= [];
        itemDataList.Add(info);
        if (itemDataList.Count > ChatCommonDef.ChatChannelMaxLine)
        {
            // A record a live cell shows stays, so the cells' index lookups keep their meaning.
            itemDataList.RemoveAt(OldestUnshown());
        }

        if (isLock && !following && !forceUpdate && !info.SenderIsSelf)
        {
            return;
        }

        following = true;

        table?.Reposition();
        ShowEnd();
    }

    public void ResetPanelStatus()
    {
        following = false;
        table?.Reposition();
        ShowEnd();
    }

    /// <summary>Puts the view at the content's end (the newest line), or at its start when all of it fits.</summary>
    public void ShowEnd() => sv?.SetDragAmount(0, 1);

    public void InitUIComponent()
    {
        sv ??= GetComponent<UiScrollView>();
        currUIPanel ??= sv?.Panel;
        table ??= SceneObject.GetComponentInChildren<UiTable>();
    }

    /// <summary>The per-frame upkeep: at most one cell added or recycled at each end, then the unread tip.</summary>
    public void CheckList()
    {
        if (onInitItem is null || itemDataList is null || itemList.Count == 0)
        {
            return;
        }

        if (NearEndVisible(0, 1, 2))
        {
            Addfirst();
        }
        else if (itemList.Count > 4 && !Visible(3))
        {
            RemoveFirst();
        }

        var n = itemList.Count;
        if (NearEndVisible(n - 1, n - 2, n - 3))
        {
            AddLast();
            if (following)
            {
                ShowEnd();
            }
        }
        else if (n > 4 && !Visible(n - 4))
        {
            RemoveLast();
        }

        if (following && itemDataList.Count > 0 && ReferenceEquals(itemList[^1].Data, itemDataList[^1]))
        {
            following = false;
        }

        FindLastShown();
        if (lastShowItem is null)
        {
            return;
        }

        curMaxShow = Math.Max(curMaxShow, ClientChat.GetChatDataIndex(lastShowItem.Data, itemDataList));
        BroadcastUnread();
    }

    public void Addfirst()
    {
        var i = ClientChat.GetChatDataIndex(itemList[0].Data, itemDataList);
        if (i < 1 || itemDataList is null || getItemCtrl?.Invoke() is not { } cell)
        {
            return;
        }

        Parent(cell);

        // The table lays its children out in order: the cell above the others is its first child.
        cell.Transform.SetAsFirstSibling();
        onInitItem?.Invoke(cell, itemDataList[i - 1], i - 1);
        itemList.Insert(0, cell);
        var h = HeightOf(cell);
        cell.Transform.LocalPosition = itemList[1].Transform.LocalPosition + new Vector3(0, h + offset, 0);
    }

    public void AddLast()
    {
        var bottom = itemList[^1];
        var i = ClientChat.GetChatDataIndex(bottom.Data, itemDataList);
        if (itemDataList is null || i >= itemDataList.Count - 1 || getItemCtrl?.Invoke() is not { } cell)
        {
            return;
        }

        Parent(cell);
        onInitItem?.Invoke(cell, itemDataList[i + 1], i + 1);
        itemList.Add(cell);
        var h = HeightOf(bottom);
        cell.Transform.LocalPosition = bottom.Transform.LocalPosition - new Vector3(0, h + offset, 0);
    }

    public void RemoveFirst() => Remove(0);

    public void RemoveLast() => Remove(itemList.Count - 1);

    public float GetOffsetHeight(ChatInfo data)
    {
        if (itemList.Count > 0)
        {
            var y0 = itemList[0].Transform.LocalPosition.Y + (sv?.Transform.LocalPosition.Y ?? 0);
            if (Math.Abs(y0 - maxHeight) <= tmpVal)
            {
                return HeightOf(itemList[0]);
            }
        }

        if (calDragDistancePrefab is null || onInitItem is null)
        {
            return 0;
        }

        onInitItem(calDragDistancePrefab, data, 0);
        var h = HeightOf(calDragDistancePrefab);
        calDragDistancePrefab.SceneObject.SetActive(false);
        return h;
    }

    public void AutoDragUIPanelByData(ChatInfo data) => SetPanelClipOff(new Vector2(0, GetOffsetHeight(data) + dragOffset));

    public void SetPanelClipOff(Vector2 vec2)
    {
        if (currUIPanel is null)
        {
            return;
        }

        currUIPanel.ClipOffset -= vec2;
        var at = currUIPanel.Transform.LocalPosition;
        currUIPanel.Transform.LocalPosition = new Vector3(at.X, -currUIPanel.ClipOffset.Y, 0);
    }

    protected override void Awake() => InitUIComponent();

    protected override void OnEnable() =>
        AppInterface.EventModule?.Subscribe(ChatChannelReposionEventArgs.EventID, onReposition ??= (_, _) => Reposition());

    protected override void OnDisable()
    {
        if (onReposition is not null)
        {
            AppInterface.EventModule?.Unsubscribe(ChatChannelReposionEventArgs.EventID, onReposition);
        }
    }

    protected override void Update() => CheckList();

    private void Reposition()
    {
        table?.Reposition();
        ShowEnd();
    }

    private bool Visible(int i) => i >= 0 && i < itemList.Count && itemList[i].widget is { } w && (currUIPanel?.IsVisible(w) ?? true);

    // The first of the three tests that holds decides: the third cell from the end, the second, the end cell itself.
    private bool NearEndVisible(int end, int second, int third) =>
        (itemList.Count >= 3 && Visible(third)) || (itemList.Count >= 2 && Visible(second)) || Visible(end);

    private int OldestUnshown()
    {
        for (var d = 0; d < itemDataList!.Count; d++)
        {
            var shown = false;
            foreach (var cell in itemList)
            {
                shown |= ReferenceEquals(cell.Data, itemDataList[d]);
            }

            if (!shown)
            {
                return d;
            }
        }

        return 0;
    }

    private void Remove(int i)
    {
        var cell = itemList[i];
        if (Visible(i))
        {
            return;
        }

        recycleChatInfoCell?.Invoke(cell);
        itemList.RemoveAt(i);
    }

    private void FindLastShown()
    {
        if (currUIPanel is null)
        {
            return;
        }

        // The bottom-left corner of the clip region, read without making the corner array each frame.
        var bottom = currUIPanel.WorldClipRect.YMin;
        foreach (var cell in itemList)
        {
            if (cell.Transform.Position.Y > bottom)
            {
                lastShowItem = cell;
            }
        }
    }

    private void BroadcastUnread()
    {
        var records = itemDataList?.Count ?? 0;
        if (records == 0 || itemList.Count == 0)
        {
            isLock = false;
            RefreshTipCount?.Invoke(false, 0);
            return;
        }

        var last = itemList[^1];
        isLock = last.widget is null || !ReferenceEquals(last.Data, itemDataList![^1]) || !Visible(itemList.Count - 1);
        var unread = records - 1 - curMaxShow;
        RefreshTipCount?.Invoke(isLock && unread > 0, unread);
    }

    private void Parent(DFSItemCtrl cell)
    {
        if (table is not null)
        {
            cell.Transform.SetParent(table.Transform, false);
        }
    }

    private static float HeightOf(DFSItemCtrl cell) => UiBounds.Relative(cell.Transform, cell.Transform)?.Height ?? 0;
}
