using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// Invitations: who may be invited, and inviting people and bots.
public sealed partial class RoomService
{
    private IEnumerable<GameSession> Invitable(GameSession asker) => _server.Sessions.Where(s =>
        s != asker && !s.IsClosed && s.RoleId is { } id && RoomOf(id) is null && !_server.Dance.IsDancing(id));

    /// <summary>
    /// Invites people online into the sender's room and seats a bot for each bot entry named. Any member may
    /// invite, but an invitation lets nobody past the room's password: the invitee enters as anyone does, with the
    /// password, which only the host's invitation carries (the host alone knows it).
    /// </summary>
    private void OnInvite(GameSession session, GameMsg_C2S_InvitePlayer msg)
    {
        ServerRoom? room;
        RoomPlayerInfo? inviter;
        lock (_gate)
        {
            room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
            inviter = room?.Member(session.RoleId!.Value);
        }

        uint code = room is null || inviter is null ? NotInRoom
            : msg.mInviteType != (byte)ERoomInviteType.ERoomInviteType_OnLine ? NotOffered
            : msg.mInviteList.Count is 0 or > Capacity * 5 ? BadRequest
            : 0;
        if (code != 0)
        {
            session.Send(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = code });
            return;
        }

        var online = Invitable(session).ToDictionary(s => s.RoleId!.Value);
        int done = 0;
        int bots = msg.mInviteList.Count(id => id == BotPlayers.InviteId);
        if (bots > 0)
        {
            done += _server.Bots.Fill(room!, bots);
        }

        var push = new GameMsg_S2C_NotifyInvitee
        {
            m_info = new RoomInviterInfo
            {
                m_nRoomType = room!.Info.m_nType,
                m_nRoomID = room.Info.m_nID,
                m_nExtend = (uint)(room.Dance.m_nMusicMode << 16 | room.Dance.m_nMusicLevel),
                m_strPassword = PasswordFor(room, inviter!.m_nRoleID),
                m_aInviterInfo = new InviteeInfo { m_nRoleID = inviter!.m_nRoleID, m_nSex = inviter.m_nSex, m_nLevel = inviter.m_nLevel, m_nHeadPhoto = inviter.m_nHeadPhoto, m_nHeadFrame = inviter.m_nHeadFrame, m_strRoleName = inviter.m_strRoleName },
            },
        };
        foreach (var id in msg.mInviteList.Where(id => id != BotPlayers.InviteId).Distinct())
        {
            if (!online.TryGetValue(id, out var invitee))
            {
                continue;
            }

            invitee.Send(push);
            done++;
        }

        session.Send(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = done > 0 ? 0 : NotInvitable });
    }
}
