using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Client.ClientScope;

namespace Corvale.Game.Tests.Client;

/// <summary>Seats the host opens or closes reach every member's room record, the host's own request included.</summary>
public sealed class ClientRoomSeatTests : IDisposable
{
    private readonly ClientScope _s = new();

    public ClientRoomSeatTests() => Room.SelfRoleId = () => 2;

    public void Dispose() => _s.Dispose();

    private ClientRoom Room => _s.Hub.CRoom;

    private void Enter()
    {
        var info = ClientScope.Room(2, Member(1, 0, host: true), Member(2, 1));
        info.m_listPosOpened = [true, true, true, true, true, true];
        Room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc { m_info = info });
    }

    private void Push(short pos, bool open) =>
        _s.Manager.roomProgresser.changeRoomPosStateSucRes!(new GameMsg_S2C_ChangeRoomPosStateSuc { m_nPos = pos, m_bOpen = open });

    [Fact]
    public void A_member_who_never_asked_takes_the_hosts_closed_seat_and_hears_of_it()
    {
        Enter();
        var heard = _s.Record<SyncRoomPosStateEventArgs, (short, bool)>(SyncRoomPosStateEventArgs.EventId, e => (e.Pos, e.IsOpen));

        Push(3, false);
        _s.Drain();

        Assert.Equal([true, true, true, false, true, true], Room.CurrRoomData.roomInfo!.m_listPosOpened);
        Assert.Equal([((short)3, false)], heard);
    }

    [Theory]
    [InlineData((short)-1)]
    [InlineData((short)6)]
    public void A_seat_outside_the_room_changes_nothing_and_is_not_told(short pos)
    {
        Enter();
        var heard = _s.Record<SyncRoomPosStateEventArgs, short>(SyncRoomPosStateEventArgs.EventId, e => e.Pos);

        Push(pos, false);
        _s.Drain();

        Assert.All(Room.CurrRoomData.roomInfo!.m_listPosOpened, Assert.True);
        Assert.Empty(heard);
    }

    [Fact]
    public void After_the_own_request_later_changes_by_the_server_still_arrive()
    {
        Enter();
        Room.SendMsgChangeRoomPosState(2, false);
        Assert.Equal(1, _s.WaitBalance);
        Push(2, false);
        Assert.Equal(0, _s.WaitBalance);

        // A later change (a second host action, or the seat reopened) goes through the standing push slot.
        Push(2, true);
        Push(5, false);
        _s.Drain();

        Assert.Equal([true, true, true, true, true, false], Room.CurrRoomData.roomInfo!.m_listPosOpened);
    }

    [Fact]
    public void A_seat_change_without_a_room_is_dropped()
    {
        Push(1, false);
        Assert.False(Room.CurrRoomData.HasRoom);
    }
}
