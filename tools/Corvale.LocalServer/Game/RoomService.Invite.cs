using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// Invitations: who may be invited, and inviting people and bots.
public sealed partial class RoomService
{
    /// <summary>
    /// The players one may invite: people online who sit in no room and dance no dance, then one bot entry per
    /// free dancer seat of the asker's room (inviting it seats a bot).
    /// </summary>
    private void OnGetInvitees(GameSession session, GameMsg_C2S_GetInviteeList _)
    {
        ServerRoom? room;
        lock (_gate)
        {
            room = session.RoleId is { } id ? _roomOfRole.GetValueOrDefault(id) : null;
        }

        if (room is null)
        {
            session.Send(new GameMsg_S2C_GetInviteeListFail { m_nMsgCode = NotInRoom });
            return;
        }

        var res = new GameMsg_S2C_GetInviteeListSuc();
        foreach (var other in Invitable(session).Take(20))
        {
            var role = _server.Accounts.Store.FindRole(other.RoleId!.Value);
            if (role is not null)
            {
                res.m_listPlayers.Add(new InviteeInfo { m_nRoleID = role.RoleId, m_nSex = role.Sex, m_nLevel = role.Level, m_nHeadPhoto = role.HeadPhoto, m_nHeadFrame = role.HeadFrame, m_strRoleName = role.Name });
            }
        }

        int free;
        lock (_gate)
        {
            free = room.Started ? 0 : room.FreeDancerSeats;
        }

        for (int i = 0; i < free; i++)
        {
            res.m_listPlayers.Add(new InviteeInfo { m_nRoleID = BotPlayers.InviteId, m_nSex = (byte)(i % 2), m_nLevel = BotPlayers.Level, m_strRoleName = BotPlayers.InviteName });
        }

        session.Send(res);
    }

    private IEnumerable<GameSession> Invitable(GameSession asker) => _server.Sessions.Where(s =>
        s != asker && !s.IsClosed && s.RoleId is { } id && RoomOf(id) is null && !_server.Dance.IsDancing(id));

    /// <summary>
    /// Invites people online into the sender's room (they may then enter it without the password) and seats a
    /// bot for each bot entry named. Any member may invite; the invitation carries no password.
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
                m_aInviterInfo = new InviteeInfo { m_nRoleID = inviter!.m_nRoleID, m_nSex = inviter.m_nSex, m_nLevel = inviter.m_nLevel, m_nHeadPhoto = inviter.m_nHeadPhoto, m_nHeadFrame = inviter.m_nHeadFrame, m_strRoleName = inviter.m_strRoleName },
            },
        };
        foreach (var id in msg.mInviteList.Where(id => id != BotPlayers.InviteId).Distinct())
        {
            if (!online.TryGetValue(id, out var invitee))
            {
                continue;
            }

            lock (_gate)
            {
                room.Invited[id] = _server.Time.GetUtcNow() + InvitationLife;
            }

            invitee.Send(push);
            done++;
        }

        session.Send(new GameMsg_S2C_InvitePlayerRes { m_nMsgCode = done > 0 ? 0 : NotInvitable });
    }

    private bool IsInvited(ServerRoom room, uint roleId) =>
        room.Invited.TryGetValue(roleId, out var until) && until > _server.Time.GetUtcNow();
}
