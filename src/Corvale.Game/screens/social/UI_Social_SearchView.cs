/*
 * Finds players by name, by id or nearby, and lists them in recycled rows from which a friend
 * application can be sent. The buttons only send requests through the friend manager;
 * OnFindPlayerRes and OnGetNearByPlayerRes replace the one shared result list and redraw it. The
 * pop-up list picks the mode, kept in popListIndex, which decides both the input's validation and
 * how OnClickFindPlayer reads the text. Awake must run before Show, as it fills the mode names
 * that Show indexes.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The search tab: a player by name or by id, or the players nearby (by sex, and in the player's own place only
/// when asked), in a recycled list of rows with an add button for every one who is no friend. The first visit of
/// each opening of the social window lists the players nearby; a nearby search waits 5 seconds after the last.
/// </summary>
public sealed partial class UI_Social_SearchView : Behaviour, ILayoutBound, UI_Cell_SearchFriend.IHandler, UI_PopList.IHandler
{
    public const string RowTemplate = "friend_search_cell_row";
    public const string NameModeKey = "名字";
    public const string IdModeKey = "ID";
    public const string EmptyKey = "搜索内容不能为空";
    public const string SelfKey = "无法搜索自己！";
    public const string TooOftenKey = "太过频繁稍后再试哦!";
    public const double Throttle = 5;

    [Link] public SceneObject? viewRoot { get; private set; }
    [Link] public SceneObject? btnSearchName { get; private set; }
    [Link] public SceneObject? btnFiltrate { get; private set; }
    [Link] public SceneObject? btnChangeSearch { get; private set; }
    [Link] public UiLabel? lblSearchBtn { get; private set; }
    [Link] public UiToggle? toggleBoy { get; private set; }
    [Link] public UiToggle? toggleGirl { get; private set; }
    [Link] public UiToggle? togglePos { get; private set; }
    [Link] public UiInput? inputSearch { get; private set; }
    [Link] public UIWrapContentHelper? warpContent { get; private set; }
    [Link] public UI_PopList? popList { get; private set; }

    private readonly List<UI_Cell_SearchFriendRow> cellRowList = [];
    /// <summary>
    /// Place 0 is the name mode and place 1 the id mode; popListIndex points into this list.
    /// </summary>
    private readonly List<string> findItemStrs = [];
    private UIPrefabAssetItem? cellAsset;
    private List<ClientSearchPlayerData> findList = [];
    private bool bFirstSearch = true;
    private int popListIndex;
    /// <summary>
    /// The time of the last nearby search that was let through, or null when none has been.
    /// </summary>
    private double? searchTime;

    /// <summary>The game clock in seconds that the nearby search is paced by.</summary>
    public static Func<double> Clock { get; set; } = static () => GameTime.UnscaledTime;

    /// <summary>
    /// Registers a reset that restores the game clock after another one has been put in its place.
    /// </summary>
    static UI_Social_SearchView() => ResettableState.Register(static () => Clock = static () => GameTime.UnscaledTime);

    public IReadOnlyList<ClientSearchPlayerData> Results => findList;

    public IReadOnlyList<UI_Cell_SearchFriendRow> Rows => cellRowList;

    public int PopListIndex => popListIndex;

    private static ClientFriend? CFriend => AppInterface.ClientHub?.CFriend;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnFiltrate, OnClickFiltrate);
        MessageBoxOverlay.Bind(btnSearchName, OnClickFindPlayer);
        MessageBoxOverlay.Bind(btnChangeSearch, OnClickChangeSearch);
        if (warpContent is not null)
        {
            warpContent.onInitItem = OnInitializeItem;
        }

        var bus = AppInterface.EventModule;
        bus?.Subscribe(FindPlayerResEventArgs.EventId, OnFindPlayerRes);
        bus?.Subscribe(GetNearByPlayersResEventArgs.EventId, OnGetNearByPlayerRes);
        bus?.Subscribe(FriendApplyResEventArgs.EventId, OnFriendApplyRes);
        // The order matters: OnClickFindPlayer takes index 1 as the id mode and SetMode takes 0 as
        // the name mode.
        findItemStrs.Add(Localization.Get(NameModeKey));
        findItemStrs.Add(Localization.Get(IdModeKey));
        popList?.InitContent(findItemStrs, this);
    }

    /// <summary>
    /// Removes the handlers added in Awake, so that a late answer does not reach the destroyed
    /// view.
    /// </summary>
    protected override void OnDestroy()
    {
        var bus = AppInterface.EventModule;
        bus?.Unsubscribe(FindPlayerResEventArgs.EventId, OnFindPlayerRes);
        bus?.Unsubscribe(GetNearByPlayersResEventArgs.EventId, OnGetNearByPlayerRes);
        bus?.Unsubscribe(FriendApplyResEventArgs.EventId, OnFriendApplyRes);
        cellAsset?.Destroy();
        cellAsset = null;
        findList = [];
    }

    public void Show()
    {
        viewRoot?.SetActive(true);
        SocialRows.Prepare(this, warpContent, UIFlag.ui_social, RowTemplate, ref cellAsset, cellRowList, () => Redraw());
        if (bFirstSearch)
        {
            bFirstSearch = false;
            // Clearing the time lets this automatic search pass the throttle.
            searchTime = null;
            OnClickFiltrate();
        }

        if (lblSearchBtn is not null)
        {
            lblSearchBtn.Text = findItemStrs[popListIndex];
        }

        SetMode(popListIndex);
        popList?.Hide();
    }

    public void Hide() => viewRoot?.SetActive(false);

    public void OnClickChangeSearch() => popList?.Show(popListIndex);

    public void OnPopListSelectedCallback(int index, string content)
    {
        // Keeps the index valid for the lookups here and in Show: -1 becomes 0 and 5 becomes 1.
        popListIndex = Math.Clamp(index, 0, findItemStrs.Count - 1);
        if (lblSearchBtn is not null)
        {
            lblSearchBtn.Text = findItemStrs[popListIndex];
        }

        if (inputSearch is not null)
        {
            // Text typed in one mode may not fit the other, such as a name left over in the
            // digits-only mode.
            inputSearch.Value = "";
        }

        SetMode(popListIndex);
    }

    // The name mode takes any text; the id mode digits only.
    private void SetMode(int index)
    {
        if (inputSearch is not null)
        {
            inputSearch.Validation = index == 0 ? UiInputValidation.None : UiInputValidation.Integer;
        }
    }

    /// <summary>A search by the typed name or id; empty text, oneself and an id that is no 32-bit number send nothing.</summary>
    public void OnClickFindPlayer()
    {
        var text = inputSearch?.Value ?? "";
        // Only a length of zero counts as empty; a name of spaces is sent as typed.
        if (text.Length == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(EmptyKey));
            return;
        }

        var self = AppInterface.ClientHub?.CPlayer.RoleInfo;
        if (popListIndex == 1)
        {
            // With no number styles allowed, signs, spaces and separators fail, and so does
            // 4294967296, one past the largest id. The method then returns without a tip.
            if (!uint.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var id))
            {
                return;
            }

            // Without role information the check is skipped and the search is sent.
            if (self is not null && id == self.RoleID)
            {
                UIMessageMgr.ShowMessageTips(Localization.Get(SelfKey));
                return;
            }

            // An id search goes out with an empty name; a name search below goes out with id 0.
            CFriend?.SendMsgFindPlayer(id, "");
            return;
        }

        // The match is exact, case included, so a name that differs only in case is still
        // searched.
        if (self is not null && string.Equals(text, self.RoleName, StringComparison.Ordinal))
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(SelfKey));
            return;
        }

        CFriend?.SendMsgFindPlayer(0, text);
    }

    /// <summary>The players nearby of the sex chosen (both toggles or neither: either sex), at most once in 5 seconds.</summary>
    public void OnClickFiltrate()
    {
        var now = Clock();
        // With the last search at 100 s, a click at 104.9 s gets the tip and one at 105 s goes
        // through.
        if (searchTime is { } last && now - last < Throttle)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(TooOftenKey));
            return;
        }

        // Set only for searches let through, so clicking too early does not lengthen the wait.
        searchTime = now;
        var (boy, girl) = (toggleBoy?.Value == true, toggleGirl?.Value == true);
        // Equal toggles mean no preference; otherwise the one that is on decides. A missing toggle
        // counts as off.
        var sex = boy == girl ? SexType.Both : boy ? SexType.Boy : SexType.Girl;
        CFriend?.SendMsgGetNearByRole(sex, togglePos?.Value == true);
    }

    public void OnAddFriend(uint roleId, SexType sex, string roleName) => CFriend?.SendMsgFriendApply(roleId, sex, roleName);

    private void OnFindPlayerRes(object? sender, GameEventArgs e)
    {
        // No player found gives an empty list, which clears earlier results instead of leaving
        // them on screen.
        findList = ((FindPlayerResEventArgs)e).PlayerData is { } found ? [found] : [];
        Redraw();
    }

    private void OnGetNearByPlayerRes(object? sender, GameEventArgs e)
    {
        findList = ((GetNearByPlayersResEventArgs)e).PlayerList ?? [];
        Redraw();
    }

    private void OnFriendApplyRes(object? sender, GameEventArgs e)
    {
        var roleId = ((FriendApplyResEventArgs)e).RoleID;
        // All rows get the id and update in place, so the results are neither fetched again nor
        // scrolled to the top.
        foreach (var row in cellRowList)
        {
            row.ApplySent(roleId);
        }
    }

    private void Redraw() => SocialRows.Refill(warpContent, findList.Count, toTop: true);

    private void OnInitializeItem(SceneObject go, int wrapIndex, int minIndex, int maxIndex)
    {
        if ((uint)wrapIndex < (uint)cellRowList.Count)
        {
            // The row takes its players from the list by the index range; the friend manager goes
            // along so it can tell who is already a friend.
            cellRowList[wrapIndex].Init(minIndex, maxIndex, findList, this, CFriend);
        }
    }
}
