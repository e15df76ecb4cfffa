/*
 * Shows the compensation activity that is open for the player's role and lets him claim its
 * rewards once his level is high enough. OnShowWnd looks the activity up and keeps it in config,
 * with the claimed state beside it in isReceived; OnReceiveClick reads both and either sends the
 * claim or explains with a tip. Sending a claim does not change the button by itself: the server's
 * answer reaches OnReward as an event, which reads the claimed state again, has DrawClaim redraw
 * the button and opens the reward window.
 */
using System.Globalization;
using System.Numerics;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Shop;

/// <summary>
/// The welfare window: the one compensation activity open for this role, its rewards for the player's sex and a
/// claim button gated by level; without an open activity only a tip that there is none.
/// </summary>
[UIWindow(UIFlag.ui_activity_compensate)]
public sealed partial class UI_ActivityCompensateWnd : UIPanelBase, ILayoutBound
{
    public const float CellWidth = 100;

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? grid { get; private set; }
    [Link] public UiSprite? spriteReceive { get; private set; }
    [Link] public UiLabel? labReceive { get; private set; }
    [Link] public UiLabel? labDescribe { get; private set; }
    [Link] public UiLabel? labTitle { get; private set; }
    [Link] public UiLabel? labEndTimeTips { get; private set; }
    [Link] public SceneObject? root { get; private set; }
    [Link] public UiLabel? labNoRewardTips { get; private set; }

    /// <summary>
    /// The activity row on show, null when none is open; a tap on the button then sends no claim.
    /// </summary>
    public Item_t_activity_compensate? config;
    /// <summary>
    /// The claimed state as of the last show or reward answer. DrawClaim turns it into the button's
    /// look, so it has to run after each change.
    /// </summary>
    public bool isReceived;

    /// <summary>The reward cells shown.</summary>
    public List<GoodsItemCtrl> Cells { get; } = [];

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_activity_compensate;

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, Close);
        MessageBoxOverlay.Bind(spriteReceive?.SceneObject, OnReceiveClick);
    }

    /// <summary>
    /// Has to name the same event and handler as RemoveMessage, or the subscription outlives the
    /// window.
    /// </summary>
    protected override void RegisterMessage() => AppInterface.EventModule?.Subscribe(GetCompensateRewarResEventArgs.EventId, OnReward);

    protected override void RemoveMessage() => AppInterface.EventModule?.Unsubscribe(GetCompensateRewarResEventArgs.EventId, OnReward);

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        var hub = AppInterface.ClientHub;
        var role = hub?.CPlayer.RoleInfo;
        // The lookup needs the server's clock and the role's creation time, so a missing hub or
        // role ends in the same "no reward" state as having no open activity.
        config = role is null || hub is null ? null : Config_t_activity_compensate.Instance?.GetOpenActivity(hub.CPlayer.CurDtServerTime, role.CretaeRoleTime);
        if (config is null)
        {
            root?.SetActive(false);
            labNoRewardTips?.SceneObject.SetActive(true);
            if (labTitle is not null)
            {
                labTitle.Text = Localization.Get("福利");
            }

            return;
        }

        if (labTitle is not null)
        {
            labTitle.Text = config.f_Name;
        }

        if (labDescribe is not null)
        {
            labDescribe.Text = config.f_Detail;
        }

        if (labEndTimeTips is not null)
        {
            labEndTimeTips.Text = string.Format(CultureInfo.InvariantCulture, Localization.Get("该奖励截止领取时间:{0}"), config.f_EndTime);
        }

        // A config that is not null proves that hub and role were there, since the lookup gives
        // null without them; the two null-forgiving marks rest on that.
        isReceived = hub!.CActivity.IsReceived(config.f_ID);
        DrawClaim();
        var rewards = config.GetReward(role!.RoleSex);
        for (var i = 0; i < rewards.Count; i++)
        {
            if (grid is not null && GoodsItemCtrl.Create(grid) is { } cell)
            {
                cell.Show(rewards[i]);
                cell.Transform.LocalScale = Vector3.One;
                // Centres the row on the grid. The middle index is (count - 1) / 2, divided as a
                // float so that an even count falls between two cells: three rewards sit at -100,
                // 0 and 100, two at -50 and 50.
                cell.Transform.LocalPosition = new Vector3((i - ((rewards.Count - 1) / 2f)) * CellWidth, 0, 0);
                Cells.Add(cell);
            }
        }

        root?.SetActive(true);
        labNoRewardTips?.SceneObject.SetActive(false);
    }

    /// <summary>The level a row asks for: its minimum level as a number, 0 when it is not one.</summary>
    public static uint MinLevel(Item_t_activity_compensate row) =>
        uint.TryParse(row.f_MinLevel.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var level) ? level : 0;

    public void OnReceiveClick()
    {
        // The button still takes taps after a claim, so this check answers with a tip and keeps a
        // second request from going out.
        if (isReceived)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get("奖励已经领取"));
            return;
        }

        if (config is null || AppInterface.ClientHub is not { } hub)
        {
            return;
        }

        var level = MinLevel(config);
        // A missing role counts as level 0 and passes only when the minimum is 0, which is also
        // what MinLevel gives for text that is not a number.
        if ((hub.CPlayer.RoleInfo?.RoleLevel ?? 0) >= level)
        {
            hub.CActivity.SendGetActivityCompensateReward((byte)config.f_ID);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(string.Format(CultureInfo.InvariantCulture, Localization.Get("此奖励需要{0}等级才能领取哦"), level));
        }
    }

    private void OnReward(object? sender, GameEventArgs e)
    {
        if (e is not GetCompensateRewarResEventArgs res)
        {
            return;
        }

        // Asks the activity records about the id in the answer instead of assuming success;
        // without a hub the reward counts as unclaimed.
        isReceived = AppInterface.ClientHub?.CActivity.IsReceived(res.RewardID) ?? false;
        DrawClaim();
        UI_ItemRewardWnd.CreateWnd(res.ListReward ?? []);
    }

    private void DrawClaim()
    {
        if (spriteReceive is not null)
        {
            spriteReceive.Color = isReceived ? Color.Black : Color.White;
        }

        if (labReceive is not null)
        {
            labReceive.Text = Localization.Get(isReceived ? "已领取" : "领取");
        }
    }
}
