/*
 * Answers two read-only queries about the rooms, both paged in the same way. Each filters or takes
 * the rooms in id order, which is the order of their making, clamps the page asked for, and fills
 * its reply under _gate so that counts and seats agree. The reply is sent after the lock is
 * released.
 */
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

// The lobby: the paged, filtered room list and the usage counts.
public sealed partial class RoomService
{
    private void OnGetList(GameSession session, GameMsg_C2S_GetRoomList msg)
    {
        var res = new GameMsg_S2C_GetRoomListRes();
        lock (_gate)
        {
            // Not all: only rooms one could join now. A non-zero extend names the dance mode looked for.
            var rooms = _rooms.Values
                .Where(r => r.Info.m_nType == msg.m_nRoomType)
                .Where(r => msg.m_bAll || (!r.Started && r.FreeDancerSeats > 0))
                .Where(r => msg.m_nExtend <= 0 || r.Dance.m_nMusicMode == msg.m_nExtend)
                .OrderBy(r => r.Info.m_nID).ToList();
            // Rounds up, with at least one page: 0 rooms give 1, 10 give 1, and 11 give (11 + 9) /
            // 10 = 2.
            int pages = Math.Max(1, (rooms.Count + PageSize - 1) / PageSize);
            // Pages count from 0, and one past the end becomes the last: with 11 rooms, page 5
            // turns into 1.
            int page = Math.Min(msg.m_nPage, pages - 1);
            res.m_nCurPage = (ushort)page;
            res.m_nTotalCount = (uint)rooms.Count;
            foreach (var r in rooms.Skip(page * PageSize).Take(PageSize))
            {
                // Brief packs mode and level into m_nExtend, so mode 2 with level 3 is 131075,
                // while the request's m_nExtend is compared with the bare mode.
                res.m_RoomInfoList.Add(Brief(r));
            }
        }

        session.Send(res);
    }

    // The list shows the dancer seats: the audience is not what a room's places mean in the lobby.
    private static RoomBriefInfo Brief(ServerRoom r) => new()
    {
        m_nType = r.Info.m_nType,
        m_bHasPwd = r.Password.Length > 0,
        m_nID = r.Info.m_nID,
        m_strName = r.Info.m_strName,
        m_nScene = r.Info.m_nScene,
        m_nCapacity = (ushort)r.Info.m_listPosOpened.Take(DancerSeats).Count(open => open),
        m_nCurCount = (ushort)r.Info.m_listPlayers.Count(r.IsDancer),
        m_bStart = r.Started,
        m_nExtend = (uint)(r.Dance.m_nMusicMode << 16 | r.Dance.m_nMusicLevel),
        m_listPlayerSex = [.. Enumerable.Range(0, DancerSeats).Select(pos =>
            r.At((short)pos) is { } p ? p.m_nSex : r.Info.m_listPosOpened[pos] ? FreeSeat : ClosedSeat)],
    };

    /// <summary>
    /// Takes rooms of every type, dancing or full ones too, and counts audience seats: with all
    /// seats open the capacity is 8 here but 4 in the room list.
    /// </summary>
    private void OnGetUsage(GameSession session, GameMsg_C2S_GetRoomUsageList msg)
    {
        var res = new GameMsg_S2C_GetRoomUsageListRes();
        lock (_gate)
        {
            var rooms = _rooms.Values.OrderBy(r => r.Info.m_nID).ToList();
            int pages = Math.Max(1, (rooms.Count + PageSize - 1) / PageSize);
            int page = Math.Min(msg.m_nPage, pages - 1);
            res.m_nCurPage = (ushort)page;
            res.m_nTotalCount = (uint)rooms.Count;
            res.m_listInfo = [.. rooms.Skip(page * PageSize).Take(PageSize).Select(r => new RoomUsageInfo
            {
                m_nID = r.Info.m_nID,
                m_nCapacity = (ushort)r.Info.m_listPosOpened.Count(open => open),
                m_nCurCount = (ushort)r.Info.m_listPlayers.Count,
            })];
        }

        session.Send(res);
    }
}
