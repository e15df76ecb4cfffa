/*
 * Checks that ClientRoom takes either answer to a seat change as the end of a wait and nothing
 * more. Enter puts the player in a room as role 2, the request raises the wait mask, and the
 * answer arrives through a handler on roomProgresser.
 */
using Corvale.Game.Client;
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Client.ClientScope;

namespace Corvale.Game.Tests.Client;

/// <summary>A seat the host opens or closes: the answers only lower the wait mask; the room's open-seat flags stay.</summary>
public sealed class ClientRoomSeatTests : IDisposable
{
    private readonly ClientScope _s = new();

    public ClientRoomSeatTests() => Room.SelfRoleId = () => 2;

    public void Dispose() => _s.Dispose();

    private ClientRoom Room => _s.Hub.CRoom;

    private void Enter()
    {
        var info = ClientScope.Room(2, Member(1, 0, host: true), Member(2, 1));
        // With all seats open at the start, a single flag closed by the answer for seat 3 would
        // fail the last check.
        info.m_listPosOpened = [true, true, true, true, true, true];
        Room.OnCreateRoomSuc(new GameMsg_S2C_CreateRoomSuc { m_info = info });
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Either_answer_lowers_the_wait_mask_and_leaves_the_open_seat_flags(bool success)
    {
        Enter();
        Room.SendMsgChangeRoomPosState(3, false);
        Assert.Equal(1, _s.WaitBalance);

        var slots = _s.Manager.roomProgresser;
        if (success)
        {
            slots.changeRoomPosStateSucRes!(new GameMsg_S2C_ChangeRoomPosStateSuc { m_nPos = 3, m_bOpen = false });
        }
        else
        {
            slots.changeRoomPosStateFailRes!(new GameMsg_S2C_ChangeRoomPosStateFail { m_nMsgCode = 1 });
        }

        _s.Drain();
        Assert.Equal(0, _s.WaitBalance);
        Assert.All(Room.CurrRoomData.roomInfo!.m_listPosOpened, Assert.True);
    }

    [Fact]
    public void A_seat_answer_nobody_asked_for_has_no_handler()
    {
        Enter();
        // The handler is set by the request, so without SendMsgChangeRoomPosState before it there
        // is nothing to call.
        Assert.Null(_s.Manager.roomProgresser.changeRoomPosStateSucRes);
    }
}
