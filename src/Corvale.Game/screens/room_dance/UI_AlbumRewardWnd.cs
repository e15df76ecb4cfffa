/*
 * Lists the reward tiers of one album and lets the player claim them one at a time. Create passes
 * the album id as the window data; OnShowWnd reads it, builds a cell per tier and calls Pick to
 * choose the tier on offer. A click sends that tier's index through CTrainCamp, and the success
 * event then refreshes the cells and picks again. A tier is known throughout by its index in the
 * album's TargetRewardArray, which is also what m_gotReward holds.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The reward tiers of an album; one claim per click, always the first reached tier not yet claimed.</summary>
[UIWindow(UIFlag.ui_album_reward)]
public sealed partial class UI_AlbumRewardWnd : UIPanelBase, ILayoutBound
{
    public const string SuccessKey = "领取成功！";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnReceived { get; private set; }
    [Link] public SceneObject? btnReceived_Grey { get; private set; }
    [Link] public SceneObject? cellPrefab { get; private set; }
    [Link] public UICenterGrid? centerGrid { get; private set; }
    public ClientTrainCamp? CTrainCamp;
    public uint albumID;
    /// <summary>
    /// Index of the tier the next click claims, or -1 when there is nothing to claim; set by Pick.
    /// </summary>
    public int canReceivedIndex = -1;
    public List<UI_Cell_AlbumReward> rewardList = [];

    /// <summary>
    /// The id travels as a boxed uint, and OnShowWnd accepts exactly that type: an int would be
    /// read as album 0.
    /// </summary>
    public static void Create(uint albumID) =>
        UIManager.ShowUISync(UIFlag.ui_traincamp, UIFlag.ui_album_reward, UIFlag.none, false, albumID, UIFlag.none);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        CTrainCamp = AppInterface.ClientHub?.CTrainCamp;
        albumID = wndData.exData is uint id ? id : 0;
        // An album without a config gives no tiers, so no cells are built and Pick shows the grey
        // button.
        var tiers = Config_t_traincamp_album.Instance?.GetConfig(albumID)?.TargetRewardArray ?? [];
        var record = CTrainCamp?.GetAlbumInfo((short)albumID);
        var sex = AppInterface.ClientHub?.CPlayer.RoleInfo?.RoleSex ?? SexType.Boy;
        for (var i = 0; i < tiers.Length; i++)
        {
            if (cellPrefab is null || centerGrid is null)
            {
                break;
            }

            var obj = UiTools.AddChild(centerGrid.SceneObject, cellPrefab);
            obj.Name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (obj.GetComponent<UI_Cell_AlbumReward>() is { } cell)
            {
                // Without a record the tier is shown as unclaimed with an S count of 0.
                cell.Show(tiers[i], record is not null && record.m_gotReward.Contains((byte)i), record?.m_nSCount ?? 0, sex);
                rewardList.Add(cell);
            }
        }

        Pick(tiers);
        // Runs after the loop so that the grid lays out the new cells together.
        centerGrid?.Reposition();
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        foreach (var cell in rewardList)
        {
            cell.Hide();
        }
    }

    public void OnClickReceived()
    {
        // Only the request goes out here; cells and buttons stay as they are until the success
        // event arrives.
        if (canReceivedIndex >= 0 && CTrainCamp is not null)
        {
            CTrainCamp.SendMsgGetAlbumReward((short)albumID, (byte)canReceivedIndex);
        }
    }

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(btnReceived, OnClickReceived);
    }

    protected override void RegisterMessage()
    {
        base.RegisterMessage();
        AppInterface.EventModule?.Subscribe(GetAlbumRewardSuccEventArgs.EventId, OnGetRewardSucc);
    }

    protected override void RemoveMessage()
    {
        base.RemoveMessage();
        AppInterface.EventModule?.Unsubscribe(GetAlbumRewardSuccEventArgs.EventId, OnGetRewardSucc);
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_album_reward;

    /// <summary>
    /// Chooses the tier on offer and shows exactly one of the two button states. With targets 5, 10
    /// and 20, an S count of 12 and tier 0 claimed, tier 0 is skipped and 12 reaches 10, so the
    /// index is 1. Once tier 1 is claimed too, 12 falls short of 20 and the index is -1.
    /// </summary>
    private void Pick(AlbumTargetReward[] tiers)
    {
        canReceivedIndex = TrainCampRules.PickTier(tiers, CTrainCamp?.GetAlbumInfo((short)albumID));
        btnReceived?.SetActive(canReceivedIndex >= 0);
        btnReceived_Grey?.SetActive(canReceivedIndex < 0);
    }

    private void OnGetRewardSucc(object? sender, GameEventArgs e)
    {
        UIMessageMgr.ShowMessageTips(Localization.Get(SuccessKey));
        var tiers = Config_t_traincamp_album.Instance?.GetConfig(albumID)?.TargetRewardArray ?? [];
        // The record is fetched again, so the cells and the next pick follow what CTrainCamp holds
        // when the event arrives.
        var record = CTrainCamp?.GetAlbumInfo((short)albumID);
        for (var i = 0; i < rewardList.Count; i++)
        {
            // The cell's position in rewardList serves as its tier index, so cells have to be
            // added in tier order.
            rewardList[i].RefreshReceived(record is not null && record.m_gotReward.Contains((byte)i));
        }

        Pick(tiers);
    }
}
