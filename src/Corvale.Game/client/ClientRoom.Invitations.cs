using System.Globalization;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// Room invitations: the list of players the server lets this player invite (kept for the invitation window),
/// the invitations sent, and an invitation into another player's room, which the player accepts or declines.
/// </summary>
public sealed partial class ClientRoom
{
    public const string RoomInviteKey = "玩家{0}邀请你进入{1}号房间，是否同意？";

    /// <summary>The players of the last invitee-list reply, in the server's order; empty until one comes.</summary>
    public List<InviteeInfo> InviteeList { get; private set; } = [];

    /// <summary>The room invitation whose box is open, if any.</summary>
    public RoomInviterInfo? PendingRoomInvite { get; private set; }

    public void SendMsgGetInviteeList()
    {
        Wait(true);
        Net.SendGetInviteeList(OnGetInviteeList, fail =>
        {
            Wait(false);
            Queue(GetInviteeListResEventArgs.Create(fail.m_nMsgCode));
        });
    }

    public void SendMsgInvitePlayer(ERoomInviteType inviteType, List<uint> inviteList)
    {
        Wait(true);
        Net.SendInvitePlayer(inviteType, inviteList, res =>
        {
            Wait(false);
            if (res.m_nMsgCode != 0)
            {
                UIMessageMgr.ShowMessageTips(ClientText.Code(res.m_nMsgCode));
            }

            Queue(InvitePlayerResEventArgs.Create(res.m_nMsgCode));
        });
    }

    internal void OnGetInviteeList(GameMsg_S2C_GetInviteeListSuc msg)
    {
        Wait(false);
        InviteeList = [.. msg.m_listPlayers];
        Queue(GetInviteeListResEventArgs.Create(0));
    }

    /// <summary>
    /// Another player invites this one into his room: a box asks, and OK enters the room (with the password the
    /// invitation carries, which the server does not ask of an invited player anyway). A player who sits in a dance
    /// room already is not asked. A later invitation takes the place of one still asked (its box replaces the
    /// other), so a box closed by something else never keeps the next invitation out.
    /// </summary>
    internal void OnNotifyInvitee(GameMsg_S2C_NotifyInvitee msg)
    {
        var info = msg.m_info;
        if (info?.m_aInviterInfo is null || info.m_aInviterInfo.m_nRoleID == SelfId)
        {
            Log.Warning("ClientRoom: a room invitation without an inviter, or from the player himself; dropped.");
            return;
        }

        if (CurrRoomData.HasRoom && CurrRoomData.RoomType == ERoomType.ERoomType_Common)
        {
            Log.Info($"ClientRoom: invitation into room {info.m_nRoomID} while in room {CurrRoomData.RoomNumb}; not shown.");
            return;
        }

        PendingRoomInvite = info;
        UIMessageMgr.ShowMessageBoxOKCancel(
            string.Format(CultureInfo.InvariantCulture, ClientText.Get(RoomInviteKey), info.m_aInviterInfo.m_strRoleName, info.m_nRoomID),
            () => AnswerRoomInvite(true),
            () => AnswerRoomInvite(false));
    }

    /// <summary>The answer to the open room invitation: accepting enters the room, declining forgets it.</summary>
    public void AnswerRoomInvite(bool accept)
    {
        if (PendingRoomInvite is not { } info)
        {
            return;
        }

        PendingRoomInvite = null;
        if (accept)
        {
            SendMsgEnterRoom((ERoomType)info.m_nRoomType, info.m_nRoomID, info.m_strPassword ?? "");
        }
    }
}
