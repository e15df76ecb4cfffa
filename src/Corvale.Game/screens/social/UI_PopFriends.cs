/*
 * Fills a list of reusable cells with friends or strangers and keeps one player chosen. OnShowWnd
 * takes the opener's handler and player, picks the tab and calls OnTypeSelect, which rebuilds
 * UnitData through CheckData and has Show refresh the wrap helper; the helper calls
 * OnInitWhisperUnit to bind a cell to a row. CurSelectRole identifies the choice by player, while
 * CurSelectIndex is merely its row in the present UnitData.
 */
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The narrow list of players the chat window shows beside itself on its private tab: the friends, and the
/// strangers a private conversation exists with, each with head pictures, name, sex and a red dot for unread lines.
/// The chosen row is reported to the opener, which makes that player its partner. A stranger the opener names is
/// listed first even before a line was exchanged.
/// </summary>
[UIWindow(UIFlag.ui_pop_friends)]
public sealed partial class UI_PopFriends : UIPanelBase, ILayoutBound
{
    /// <summary>
    /// The values double as indexes of the tab bar and are cast in both directions, so renumbering
    /// them would open the wrong tab.
    /// </summary>
    public enum ShowTag
    {
        none = 0,
        Friend = 1,
        Stranger = 2,
    }

    [Link] public SceneObject? SwitchPanel { get; private set; }
    [Link] public UI_TagManager? SingleChoisePanel { get; private set; }
    [Link] public UiPanel? Root { get; private set; }
    [Link] public SceneObject? TemplateUnit { get; private set; }
    [Link] public UIWrapContentHelper? WrapHelper { get; private set; }

    /// <summary>
    /// Set by OnShowWnd and cleared by the next OnTypeSelect, which it forces to refill the list.
    /// </summary>
    private bool isEnter;

    /// <summary>Called with the player of each row chosen.</summary>
    public event Action<PlayerBaseInfo>? OnUnitSelectHandler;

    public List<PlayerBaseInfo> UnitData { get; } = [];

    public List<UI_PopFriendUnit> UnitList { get; } = [];

    public PlayerBaseInfo? CurSelectRole { get; private set; }

    public ShowTag CurSelectType { get; private set; }

    public int CurSelectIndex { get; private set; } = -1;

    /// <summary>Whether the chat window was showing when the pop-up was made.</summary>
    public bool IsChat { get; private set; }

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_pop_friends;

    protected override void InitWndOnAwake()
    {
        IsChat = UIManager.Instance.IsUIShowing(UIFlag.ui_chat_channel);
        SwitchPanel?.SetActive(IsChat);
        if (SingleChoisePanel is not null)
        {
            SingleChoisePanel.onChooseHandle += i => OnTypeChange((ShowTag)i);
        }
    }

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        switch (wndData.exData)
        {
            // An opener passes either a PopFriendParam with player, position and handler, or a
            // bare delegate. The handler is assigned, not added, so a new opener replaces the
            // previous one.
            case PopFriendParam param:
                CurSelectRole = param.RoleSnap;
                CachedTransform.LocalPosition = new Vector3(param.ShowPos.X, param.ShowPos.Y, 0);
                OnUnitSelectHandler = param.UnitSelect;
                break;
            case Action<PlayerBaseInfo> select:
                OnUnitSelectHandler = select;
                break;
        }

        // CurSelectType is set to the tag before OnTypeSelect compares the two, so without this
        // flag that call would see no change and leave the list unfilled.
        isEnter = true;
        InitWrap();
        // No named player opens the friends tab; a named one who is not confirmed as a friend,
        // also when there is no client hub, opens the strangers tab.
        var tag = CurSelectRole is { } role && AppInterface.ClientHub?.CFriend.IsFriend(role.m_nRoleID) != true ? ShowTag.Stranger : ShowTag.Friend;
        CurSelectType = tag;
        SingleChoisePanel?.SetSelectedIndex((int)tag);
        OnTypeSelect(tag);
    }

    private void InitWrap()
    {
        if (WrapHelper is null)
        {
            return;
        }

        WrapHelper.onInitItem = OnInitWhisperUnit;
        // Cells are prepared once and reused on later showings, so UnitList does not gather
        // duplicates.
        if (!WrapHelper.WasInitPrefab && TemplateUnit is not null)
        {
            foreach (var cell in WrapHelper.PrepareCell(TemplateUnit))
            {
                if (cell.GetComponent<UI_PopFriendUnit>() is { } unit)
                {
                    UnitList.Add(unit);
                }
            }
        }
    }

    /// <summary>A tab chosen on the bar: the choice is cleared, so the new tab's top row is chosen.</summary>
    public void OnTypeChange(ShowTag tag)
    {
        // With the choice null, the next row bound takes it; a player kept from the old tab would
        // match no row of the new one unless listed there too.
        CurSelectRole = null;
        CurSelectIndex = -1;
        OnTypeSelect(tag);
    }

    public void OnTypeSelect(ShowTag flag)
    {
        if (flag != CurSelectType || isEnter)
        {
            isEnter = false;
            CurSelectType = flag;
            CheckData();
            Show();
        }
        else
        {
            isEnter = false;
        }
    }

    private void CheckData()
    {
        UnitData.Clear();
        var hub = AppInterface.ClientHub;
        if (CurSelectType == ShowTag.Friend)
        {
            foreach (var friend in hub?.CFriend.FriendList ?? [])
            {
                UnitData.Add(friend.GetBaseInfo());
            }

            return;
        }

        var whispers = hub?.CChat.WhisperChatInfoMapping;
        foreach (var whisper in whispers?.Values ?? Enumerable.Empty<WhisperChatInfo>())
        {
            if (!whisper.IsFriend)
            {
                UnitData.Add(whisper.Target);
            }
        }

        // Adds the named player when no row has that id, unless a conversation record marks him as
        // a friend. With two strangers listed and a third named, UnitData ends with three rows and
        // the named one at 0.
        if (CurSelectRole is { } role && !UnitData.Exists(p => p.m_nRoleID == role.m_nRoleID)
            && hub?.CChat.GetWhisperInfoByID(role.m_nRoleID) is not { IsFriend: true })
        {
            UnitData.Insert(0, role);
        }
    }

    private void Show()
    {
        if (WrapHelper is null)
        {
            return;
        }

        WrapHelper.SetItemRange(UnitData.Count, true);
        WrapHelper.ResetPanelAndClildPos();
        WrapHelper.UpdateAllItem();
    }

    private void OnInitWhisperUnit(SceneObject cell, int wrapIndex, int minIndex, int maxIndex)
    {
        if (cell.GetComponent<UI_PopFriendUnit>() is not { } unit)
        {
            return;
        }

        if (minIndex >= UnitData.Count)
        {
            cell.SetActive(false);
            return;
        }

        var row = UnitData[minIndex];
        unit.Init(minIndex, row);
        // The first row bound without a choice becomes it; DoUnitSelect then fills CurSelectRole,
        // so rows bound later compare by id. Binding the chosen player's row again, as on a
        // refresh, also calls the opener's handler again.
        if (CurSelectRole is null || CurSelectRole.m_nRoleID == row.m_nRoleID)
        {
            DoUnitSelect(minIndex, unit);
        }
        else
        {
            unit.SetSelect(false);
        }

        // Assignment replaces the handler of an earlier binding, so one click selects once however
        // often the cell was reused.
        UiEventListener.Get(unit.Btn ?? cell).ClickHandler = _ =>
        {
            // Must run before DoUnitSelect: afterwards CurSelectIndex is the clicked row, and the
            // loop would remove the mark just set.
            foreach (var other in UnitList)
            {
                if (other.Index == CurSelectIndex)
                {
                    other.SetSelect(false);
                }
            }

            DoUnitSelect(unit.Index, unit);
        };
    }

    private void DoUnitSelect(int index, UI_PopFriendUnit unit)
    {
        // The unsigned cast rejects both ends with one comparison: -1 becomes 4294967295, which is
        // past any list count.
        if ((uint)index >= (uint)UnitData.Count)
        {
            return;
        }

        unit.SetSelect(true);
        CurSelectIndex = index;
        CurSelectRole = UnitData[index];
        OnUnitSelectHandler?.Invoke(CurSelectRole);
    }
}
