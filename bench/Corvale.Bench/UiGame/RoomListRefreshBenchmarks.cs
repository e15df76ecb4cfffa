using BenchmarkDotNet.Attributes;
using Corvale.Game.Net.Records;
using Corvale.Game.Screens.RoomDance;

namespace Corvale.Bench.UiGame;

/// <summary>
/// The lobby taking a room-list reply of 500 rooms: the page numbers from the reply, the free-place filter
/// over every room, and the seat count and full mark of the ten rooms a page shows. One operation is one
/// refresh, with the filter switched on and off in turn and a third of the rooms changing state between
/// refreshes, as the server's lists do. Goals: under 1 ms and 0 bytes per refresh once the shown list has
/// grown. The set-up first runs 200 refreshes against a filter written apart from the lobby's (LINQ over the
/// same rooms) and refuses to go on when a page differs, a seat count is wrong, or a refresh allocates.
/// </summary>
[MemoryDiagnoser]
public class RoomListRefreshBenchmarks
{
    private const int Rooms = 500;
    private const int Checks = 200;

    private readonly List<RoomBriefInfo> _rooms = [];
    private readonly RoomListPage _page = new();
    private int _turn;

    [GlobalSetup]
    public void Setup()
    {
        var random = new Random(17);
        for (var i = 0; i < Rooms; i++)
        {
            var capacity = (ushort)4;
            var seats = new List<byte>();
            var count = 0;
            for (var s = 0; s < capacity; s++)
            {
                var seat = (byte)random.Next(0, 4);
                seats.Add(seat);
                count += seat < 2 ? 1 : 0;
            }

            _rooms.Add(new RoomBriefInfo
            {
                m_nID = (uint)(1000 + i),
                m_strName = "Room " + i,
                m_nCapacity = capacity,
                m_nCurCount = (ushort)count,
                m_bStart = random.Next(4) == 0,
                m_nExtend = (uint)((random.Next(1, 5) << 16) | random.Next(1, 4)),
                m_listPlayerSex = seats,
            });
        }

        for (var r = 0; r < Checks; r++)
        {
            var filter = r % 2 == 0;
            Mutate();
            var expected = _rooms.Where(room => !filter || (!room.m_bStart && (room.m_listPlayerSex.Contains(2) || room.m_nCurCount != room.m_nCapacity)))
                .Select(room => room.m_nID).ToList();
            var before = GC.GetAllocatedBytesForCurrentThread();
            var seated = Refresh(filter);
            var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
            if (!_page.currRoomList.Select(room => room.m_nID).SequenceEqual(expected))
            {
                throw new InvalidOperationException($"refresh {r}: the lobby shows {_page.currRoomList.Count} rooms, the filter gives {expected.Count}");
            }

            var truth = expected.Take(RoomListPage.PerPageCount).Sum(id => _rooms[(int)(id - 1000)].m_listPlayerSex.Count(s => s < 2));
            if (seated != truth || _page.totalPage != 50)
            {
                throw new InvalidOperationException($"refresh {r}: {seated} seated on the page ({truth} true), {_page.totalPage} pages");
            }

            // The first refreshes grow the shown list to the size of the reply; from then on nothing is allocated.
            if (r >= 2 && allocated > 0)
            {
                throw new InvalidOperationException($"refresh {r} allocated {allocated} bytes");
            }
        }
    }

    // A third of the rooms start or end a dance between two replies.
    private void Mutate()
    {
        for (var i = _turn % 3; i < _rooms.Count; i += 3)
        {
            _rooms[i].m_bStart = !_rooms[i].m_bStart;
        }

        _turn++;
    }

    private int Refresh(bool filter)
    {
        _page.Apply(3, Rooms, _rooms, filter);
        var seated = 0;
        var shown = Math.Min(RoomListPage.PerPageCount, _page.currRoomList.Count);
        for (var i = 0; i < shown; i++)
        {
            seated += UI_Cell_Room.CountSeats(_page.currRoomList[i]).Counted;
        }

        return seated;
    }

    [Benchmark]
    public int RefreshRoomList()
    {
        Mutate();
        return Refresh(_turn % 2 == 0);
    }
}
