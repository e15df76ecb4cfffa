using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Tools.Tests.LocalServer.Game;

/// <summary>Chat lines relayed by the local server between players on loopback connections, with the sample tables' sensitive words.</summary>
public sealed class ChatServiceTests : IDisposable
{
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameServer Server => _scope.Server;

    private GameWireClient Player(string name, byte sex = 0) => _scope.Player(name, sex);

    private static GameMsg_C2S_Chat Line(GameWireClient from, string text, byte channel = ChatService.SceneChannel, uint to = 0) =>
        new() { m_nSenderRoleID = from.RoleId, m_nReceiverRoleID = to, m_nChannel = channel, m_strText = text };

    private static uint SeatInNewRoom(GameWireClient host)
    {
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_info = new CreateRoomInfo { m_strName = "Chat room", m_nScene = 101, m_nMusicMode = 1 } });
        return host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
    }

    [Fact]
    public void A_capital_line_reaches_both_players_masked_with_the_servers_own_sender_record_and_its_text_is_never_logged()
    {
        var mira = Player("mira", sex: 1);
        var olek = Player("olek");
        using var log = new LogRecorder();

        mira.Send(Line(mira, "hello you IDIOT, dance?"));
        foreach (var reader in new[] { mira, olek })
        {
            var got = reader.Read<GameMsg_S2C_ChatRes>();
            Assert.Equal("hello you *****, dance?", got.m_strText);
            Assert.Equal(ChatService.SceneChannel, got.m_nChannel);
            Assert.Equal((mira.RoleId, "mira", (byte)1), (got.m_aSendPlayerInfo.m_nRoleID, got.m_aSendPlayerInfo.m_strRoleName, got.m_aSendPlayerInfo.m_nSex));
        }

        Assert.Equal(1, Server.Chat.Relayed);
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hello", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("dance?", StringComparison.Ordinal));
    }

    public static TheoryData<string> Refused() => ["other sender", "too long", "control", "blank", "horn", "admin", "voice", "too soon"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_line_that_breaks_a_rule_reaches_nobody(string rule)
    {
        var mira = Player("mira");
        var olek = Player("olek");
        if (rule == "too soon")
        {
            mira.Send(Line(mira, "first"));
            olek.Read<GameMsg_S2C_ChatRes>();
            mira.Read<GameMsg_S2C_ChatRes>();
            _scope.Clock.Advance(TimeSpan.FromMilliseconds(900));
        }

        var line = Line(mira, "fine text");
        switch (rule)
        {
            case "other sender": line.m_nSenderRoleID = olek.RoleId; break;
            case "too long": line.m_strText = new string('a', ChatService.MaxTextLength + 1); break;
            case "control": line.m_strText = "two\nlines"; break;
            case "blank": line.m_strText = "   "; break;
            case "horn": line.m_nChannel = 3; line.m_nChatFlag = 1; break;
            case "admin": line.m_nChannel = 7; break;
            case "voice": line.m_bIsVoice = true; break;
        }

        mira.Send(line);
        Assert.Null(olek.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        Assert.Null(mira.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero));
    }

    [Fact]
    public void The_pace_allows_a_line_a_second_and_twenty_a_minute()
    {
        var mira = Player("mira");
        for (var i = 0; i < 21; i++)
        {
            mira.Send(Line(mira, "line " + i));
            var got = mira.TryRead<GameMsg_S2C_ChatRes>(i < 20 ? TimeSpan.FromSeconds(5) : Quiet);
            Assert.True((got is not null) == (i < 20), $"line {i} was {(i < 20 ? "dropped" : "relayed")}");
            _scope.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        _scope.Clock.Advance(TimeSpan.FromSeconds(40));
        mira.Send(Line(mira, "a minute later"));
        Assert.Equal("a minute later", mira.Read<GameMsg_S2C_ChatRes>().m_strText);
    }

    [Fact]
    public void A_room_line_stays_in_the_room_a_capital_line_stays_out_of_it_and_a_world_line_reaches_everyone()
    {
        var host = Player("host");
        var guest = Player("guest");
        var walker = Player("walker");
        var room = SeatInNewRoom(host);
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = room });
        guest.Read<GameMsg_S2C_CreateRoomSuc>();

        host.Send(Line(host, "room line"));
        Assert.Equal("room line", guest.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Equal("room line", host.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Null(walker.TryRead<GameMsg_S2C_ChatRes>(Quiet));

        walker.Send(Line(walker, "capital line"));
        Assert.Equal("capital line", walker.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Null(guest.TryRead<GameMsg_S2C_ChatRes>(Quiet));

        _scope.Clock.Advance(TimeSpan.FromSeconds(2));
        walker.Send(Line(walker, "world line", ChatService.WorldChannel));
        foreach (var reader in new[] { host, guest, walker })
        {
            var got = reader.Read<GameMsg_S2C_ChatRes>();
            Assert.Equal(("world line", ChatService.WorldChannel), (got.m_strText, got.m_nChannel));
        }
    }

    [Fact]
    public void A_private_line_goes_to_its_addressee_only_and_the_sender_gets_the_servers_copy()
    {
        var mira = Player("mira");
        var olek = Player("olek");
        var third = Player("third");

        mira.Send(Line(mira, "just you", ChatService.PrivateChannel, to: olek.RoleId));
        var got = olek.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal((ChatService.PrivateChannel, mira.RoleId), (got.m_nChannel, got.m_aSendPlayerInfo.m_nRoleID));
        var copy = mira.Read<GameMsg_S2C_Chat_Private2Self>();
        Assert.Equal(("just you", olek.RoleId), (copy.m_strText, copy.m_aReceiverPlayerInfo.m_nRoleID));
        Assert.Null(third.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        Assert.Null(mira.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero));
    }
}
