/*
 * Tracks which compensation rewards are claimed and sends new claims. RegisterMessage hooks the
 * server push that replaces the claimed list, and IsHaveWelfare checks that list against the
 * activity table. A claim shows the wait overlay until its answer arrives, which then records the
 * reward and raises an event.
 */
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>The welfare (compensation) rewards already claimed, whether one is open, and claiming one.</summary>
public sealed class ClientActivity : IClientSystem
{
    public List<byte> getRewardID { get; private set; } = [];

    public NetworkMessage? Network { get; set; }

    /// <summary>
    /// An assigned Network wins over the shared instance; with neither, the call throws.
    /// </summary>
    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    public void Init()
    {
    }

    public void RegisterMessage() => Net.RegPushMsgSyncAllActivityData(PushMsgSyncAllActivityData);

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
    }

    public void Update()
    {
    }

    /// <summary>
    /// The range check comes before the cast, which would otherwise wrap: 257 would become 1 and
    /// match reward 1.
    /// </summary>
    public bool IsReceived(uint rewardID) => rewardID <= byte.MaxValue && getRewardID.Contains((byte)rewardID);

    /// <summary>Whether an unclaimed welfare reward is open now; false until the role has arrived.</summary>
    public bool IsHaveWelfare
    {
        get
        {
            var player = AppInterface.ClientHub?.CPlayer;
            if (player?.RoleInfo is not { } role || Config_t_activity_compensate.Instance is not { } table)
            {
                return false;
            }

            // The table picks the open activity from the server time and the role's creation time;
            // none open gives false.
            return table.GetOpenActivity(player.CurDtServerTime, role.CretaeRoleTime) is { } open && !IsReceived(open.f_ID);
        }
    }

    public void SendGetActivityCompensateReward(byte rewardID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgGetCompensateReward(new GameMsg_C2S_GetActivityCompensateReward { m_nRewardID = rewardID }, GetActivityCompensateRewardRes);
    }

    internal void GetActivityCompensateRewardRes(GameMsg_S2C_GetActivityCompensateRewardRes res)
    {
        // The wait ends before the code is checked, so a refused claim does not leave the overlay
        // up.
        UIMessageMgr.ShowMsgWait(false, false);
        if (res.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Code(res.m_nMsgCode));
            return;
        }

        // Keeps an id once, even if a push has already listed it.
        if (!getRewardID.Contains(res.m_nRewardID))
        {
            getRewardID.Add(res.m_nRewardID);
        }

        AppInterface.EventModule?.FireNow(this, GetCompensateRewarResEventArgs.Create(res.m_nRewardID, [.. res.m_listReward]));
    }

    /// <summary>
    /// Replaces the list instead of merging, so ids absent from the push are dropped.
    /// </summary>
    internal void PushMsgSyncAllActivityData(GameMsg_S2C_SyncAllActivityData push) => getRewardID = [.. push.compensate.m_setGetRewardID];
}
