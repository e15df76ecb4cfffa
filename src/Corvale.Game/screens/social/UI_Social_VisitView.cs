/*
 * Shows recommended players from a queue one at a time and sends a like or dislike for the one on
 * show. Show stops at the full-list tip, displays the first queued player, or starts a search
 * through OnClickBtnFiltrateOK. Replies come back as two events: a recommendation reply reloads
 * queueList from CFriend, and a like or dislike reply moves on through ShowPanelInfo. The buttons
 * act on currentPlayer, which changes only as the queue is read or found empty. Awake subscribes
 * to both replies and OnDestroy unsubscribes.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The recommendations tab: one recommended player at a time, liked or disliked; the server makes two players who
/// like each other friends. A full friend list offers no pairing; an empty queue asks the server for more (at most
/// once in 5 seconds, by the sex filter).
/// </summary>
public sealed partial class UI_Social_VisitView : Behaviour, ILayoutBound
{
    public const string Background = UIDefined.Bg_MakingFriend;
    public const string FullKey = "对不起，您的好友已经达到上限，满额好友不可进行交友配对。";
    public const string ContinueKey = "点击继续搜索";
    public const string NoMoreKey = "对不起，当前未找到更多的玩家！";

    [Link] public SceneObject? btnFiltrate { get; private set; }
    [Link] public SceneObject? viewRoot { get; private set; }
    [Link] public SceneObject? operateRoot { get; private set; }
    [Link] public UiLabel? lblFullTips { get; private set; }
    [Link] public UiTexture? txBG { get; private set; }
    [Link] public SceneObject? btnDislike { get; private set; }
    [Link] public SceneObject? btnLike { get; private set; }
    [Link] public UiLabel? lblLevel { get; private set; }
    [Link] public UiLabel? lblName { get; private set; }
    [Link] public UiLabel? lblDistance { get; private set; }
    [Link] public SceneObject? filtrateRoot { get; private set; }
    [Link] public UiToggle? toggleBoy { get; private set; }
    [Link] public UiToggle? toggleGirl { get; private set; }
    [Link] public UiToggle? toggleBoth { get; private set; }
    [Link] public SceneObject? btnFiltrateOK { get; private set; }

    private ImageAssetItem? bgAsset;
    private Queue<PlayerBaseInfo> queueList = new();
    /// <summary>
    /// Clock reading at the last search that passed the throttle; null lets the next one through at
    /// once.
    /// </summary>
    private double? searchTime;

    /// <summary>The player on show; none while the queue is empty.</summary>
    public PlayerBaseInfo? currentPlayer { get; private set; }

    /// <summary>
    /// Null while there is no client hub; callers here then send nothing and work with an empty
    /// queue.
    /// </summary>
    private static ClientFriend? CFriend => AppInterface.ClientHub?.CFriend;

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnDislike, () => Judge(0));
        MessageBoxOverlay.Bind(btnLike, () => Judge(1));
        MessageBoxOverlay.Bind(btnFiltrateOK, OnClickBtnFiltrateOK);
        AppInterface.EventModule?.Subscribe(GetRecommendFriendsResEventArgs.EventId, OnGetRecommendRes);
        AppInterface.EventModule?.Subscribe(MakeLikeOrDislikeResEventArgs.EventId, OnMakeLikeOrDislikeRes);
    }

    protected override void OnDestroy()
    {
        AppInterface.EventModule?.Unsubscribe(GetRecommendFriendsResEventArgs.EventId, OnGetRecommendRes);
        AppInterface.EventModule?.Unsubscribe(MakeLikeOrDislikeResEventArgs.EventId, OnMakeLikeOrDislikeRes);
        UIImages.Release(ref bgAsset, txBG);
    }

    public void Show()
    {
        viewRoot?.SetActive(true);
        filtrateRoot?.SetActive(true);
        operateRoot?.SetActive(false);
        lblFullTips?.SceneObject.SetActive(false);
        // Loaded on the first Show and kept across Hide, until OnDestroy releases it.
        bgAsset ??= UIImages.Load(txBG, UIDefined.Str_BGTxFolderName, Background);
        // Comparing with true lets a missing hub count as not full, so Show carries on to the
        // empty queue.
        if (CFriend?.IsFriendFull() == true)
        {
            Tip(FullKey);
            filtrateRoot?.SetActive(false);
            return;
        }

        queueList = CFriend?.QueueRecommendFriend ?? new Queue<PlayerBaseInfo>();
        if (queueList.Count > 0)
        {
            ShowPanelInfo();
        }
        else
        {
            // Forgetting the last search lets opening the tab with an empty queue search at once,
            // even within the throttle time.
            searchTime = null;
            OnClickBtnFiltrateOK();
        }
    }

    public void Hide()
    {
        btnFiltrate?.SetActive(false);
        viewRoot?.SetActive(false);
        filtrateRoot?.SetActive(false);
    }

    public void OnClickBtnFiltrateOK()
    {
        var now = UI_Social_SearchView.Clock();
        // The test is strict, so a click exactly Throttle after the last search goes through. A
        // refused click leaves searchTime alone, so repeated clicks do not lengthen the wait.
        if (searchTime is { } last && now - last < UI_Social_SearchView.Throttle)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(UI_Social_SearchView.TooOftenKey));
            return;
        }

        searchTime = now;
        // The boy toggle is tested first, then the girl toggle; with neither on, or both missing,
        // the search covers both sexes.
        var sex = toggleBoy?.Value == true ? SexType.Boy : toggleGirl?.Value == true ? SexType.Girl : SexType.Both;
        CFriend?.SendMsgGetRecommendFriends(sex);
    }

    /// <summary>The next queued player; with none, the tip to search on.</summary>
    public void ShowPanelInfo()
    {
        // With players A and B queued, the first call shows A, the reply to A's judgement shows B,
        // and the reply to B's lands here. Clearing currentPlayer is what makes Judge ignore
        // further clicks.
        if (queueList.Count == 0)
        {
            currentPlayer = null;
            operateRoot?.SetActive(false);
            Tip(ContinueKey);
            return;
        }

        var player = queueList.Dequeue();
        currentPlayer = player;
        operateRoot?.SetActive(true);
        lblFullTips?.SceneObject.SetActive(false);
        if (lblLevel is not null)
        {
            lblLevel.Text = Utility.Text.FormatLv(player.m_nLevel);
        }

        UIPanelBase.SetPlayerText(lblName, player.m_strRoleName);
        if (lblDistance is not null)
        {
            lblDistance.Text = "";
        }
    }

    // A like or dislike needs a player on show: with the queue run out the buttons do nothing.
    private void Judge(byte like)
    {
        if (currentPlayer is { } player)
        {
            // Only sends: the player stays on show until the reply event calls ShowPanelInfo.
            CFriend?.SendMsgMakeLikeOrDislike(like, player.m_nRoleID);
        }
    }

    private void OnMakeLikeOrDislikeRes(object? sender, GameEventArgs e) => ShowPanelInfo();

    private void OnGetRecommendRes(object? sender, GameEventArgs e)
    {
        // The reply's content is read from CFriend, not from the event. If the queue has entries,
        // its first player replaces whoever is on show.
        queueList = CFriend?.QueueRecommendFriend ?? new Queue<PlayerBaseInfo>();
        if (queueList.Count > 0)
        {
            ShowPanelInfo();
            return;
        }

        currentPlayer = null;
        operateRoot?.SetActive(false);
        Tip(NoMoreKey);
    }

    private void Tip(string key)
    {
        if (lblFullTips is not null)
        {
            lblFullTips.SceneObject.SetActive(true);
            lblFullTips.Text = Localization.Get(key);
        }
    }
}
