/*
 * Drives logged-in wire clients against one running server to check that a player stands either in
 * the capital or in a dance room, and that those still in the capital hear him come and go. A test
 * causes a change from one client, reads the resulting pushes from another, then compares them
 * with the server's own member list. Pushes queue up on a connection, so the ones caused by the
 * logins have to be read before those the test is about. The scope belongs to the test instance,
 * and xUnit makes a new instance for each case.
 */
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Between the capital and the dance rooms on the local server: who stands where, and who hears of it.</summary>
public sealed class CapitalRoomTests : IDisposable
{
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameServer Server => _scope.Server;

    /// <summary>
    /// Waiting for the reply means the room exists on the server before its id is handed to another
    /// player.
    /// </summary>
    private static uint MakeRoom(GameWireClient host)
    {
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Room", m_nScene = 101, m_nMusicMode = 1 } });
        return host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
    }

    /// <summary>
    /// Single throws when the role is not in the capital, so a place has to be noted before its
    /// player leaves.
    /// </summary>
    private short CapitalPlace(uint roleId) => Server.Capital.Members.Single(m => m.m_nRoleID == roleId).m_nRoomPos;

    [Theory]
    [InlineData("quit", ERoomQuitType.ERoomQuitType_Active)]
    [InlineData("kicked", ERoomQuitType.ERoomQuitType_HostKick)]
    public void A_player_in_a_room_leaves_the_capital_and_stands_in_it_again_when_he_leaves_the_room(string how, ERoomQuitType why)
    {
        var watcher = _scope.Player("watcher");
        var host = _scope.Player("host");
        var guest = _scope.Player("guest");
        // The watcher logged in first and so hears both logins; reading them here leaves the
        // guest's return as the next entry push.
        Assert.Equal(host.RoleId, watcher.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID);
        Assert.Equal(guest.RoleId, watcher.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID);
        var hostPlace = CapitalPlace(host.RoleId);
        var guestPlace = CapitalPlace(guest.RoleId);

        var roomId = MakeRoom(host);
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomId });
        Assert.Equal(roomId, guest.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID);

        // The capital's members see both go, by their places there (the guest moved up one when the host left);
        // the two are no longer in the capital.
        Assert.Equal(hostPlace, watcher.Read<GameMsg_S2C_NotifyQuitePlayer>().m_nPlayerPos);
        // With the watcher at 0, the host at 1 and the guest at 2, the host's leaving moves the
        // guest to 1, so both pushes carry place 1.
        Assert.Equal(guestPlace - 1, watcher.Read<GameMsg_S2C_NotifyQuitePlayer>().m_nPlayerPos);
        Assert.Equal([watcher.RoleId], Server.Capital.Members.Select(m => m.m_nRoleID));
        Assert.False(Server.Capital.Move(guest.RoleId, new PlayerPosition()));

        if (how == "quit")
        {
            guest.Send(new GameMsg_C2S_QuitRoom());
        }
        else
        {
            // The host took place 0 when he made the room, so the guest who entered next is at 1.
            host.Send(new GameMsg_C2S_KickPlayer { m_nPos = 1 });
        }

        Assert.Equal((byte)why, guest.Read<GameMsg_S2C_QuitRoomSuc>().m_nQuitType);
        // The capital arrives in the same message type as a dance room; the room id tells them
        // apart.
        var capital = guest.Read<GameMsg_S2C_CreateRoomSuc>().m_info;
        Assert.Equal(CapitalService.CapitalRoomId, capital.m_nID);
        Assert.Equal(new[] { guest.RoleId, watcher.RoleId }.Order(), capital.m_listPlayers.Select(p => p.m_nRoleID).Order());
        Assert.Equal(guest.RoleId, watcher.Read<GameMsg_S2C_NotifyEnterPlayer>().m_playerInfo.m_nRoleID);
        // The host stays in his room, out of the capital.
        Assert.DoesNotContain(Server.Capital.Members, m => m.m_nRoleID == host.RoleId);
    }

    [Fact]
    public void A_player_who_switches_rooms_or_drops_his_connection_does_not_come_back_to_the_capital()
    {
        var watcher = _scope.Player("watcher");
        var first = _scope.Player("first");
        var second = _scope.Player("second");
        var roomOfFirst = MakeRoom(first);
        MakeRoom(second);

        second.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = roomOfFirst });
        Assert.Equal(roomOfFirst, second.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID);
        // Noted before the connection is closed, because the wait below looks the role up by it.
        var firstId = first.RoleId;
        first.Dispose();
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(10);
        // The server notices a closed connection in its own time, so the test polls, for at most
        // ten seconds.
        while (Server.Rooms.RoomOf(firstId) is not null)
        {
            Assert.True(DateTime.UtcNow < deadline, "the dropped connection is still in its room");
            Thread.Sleep(1);
        }

        Assert.Equal([watcher.RoleId], Server.Capital.Members.Select(m => m.m_nRoleID));
        // A return to the capital would show as one more such message; the switch may bring just
        // the one for the new room.
        Assert.Null(second.TryRead<GameMsg_S2C_CreateRoomSuc>(TimeSpan.FromMilliseconds(200)));
    }
}
