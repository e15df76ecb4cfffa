/*
 * Checks who receives a chat line, what is refused and what a line costs, with clients logged in
 * to one local server. Line builds a message that keeps the rules and a test alters one part of
 * it; what the clients then read, or don't read, is the result. The server's time for pacing is
 * the scope's clock, which a test moves by hand, while waits on a socket take real time. A
 * sender's second line is therefore refused as too soon unless the clock is advanced first. Horns
 * come from the server's item store or, where a test sets one, from the Horns dictionary at the
 * end.
 */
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
    /// <summary>
    /// Real time, since it waits on a socket: a line that hasn't come by then counts as never sent.
    /// Shorter could miss a late line, and longer slows each test of a refusal.
    /// </summary>
    private static readonly TimeSpan Quiet = TimeSpan.FromMilliseconds(300);
    private readonly RoomServerScope _scope = new();

    public void Dispose() => _scope.Dispose();

    private GameServer Server => _scope.Server;

    private GameWireClient Player(string name, byte sex = 0) => _scope.Player(name, sex);

    /// <summary>
    /// The defaults give a scene line with no addressee. The sender id has to be that of the
    /// connection's own role, or the line is refused.
    /// </summary>
    private static GameMsg_C2S_Chat Line(GameWireClient from, string text, byte channel = ChatService.SceneChannel, uint to = 0, byte flag = 0) =>
        new() { m_nSenderRoleID = from.RoleId, m_nReceiverRoleID = to, m_nChannel = channel, m_strText = text, m_nChatFlag = flag };

    /// <summary>
    /// Making a room also takes the host out of the capital, so his scene lines go to the room from
    /// then on.
    /// </summary>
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
        // Starts recording before the line is sent, so whatever the server logs while relaying it
        // is caught.
        using var log = new LogRecorder();

        mira.Send(Line(mira, "hello you IDIOT, dance?"));
        foreach (var reader in new[] { mira, olek })
        {
            var got = reader.Read<GameMsg_S2C_ChatRes>();
            // The word is masked whatever its case, one star for each of its five letters, and the
            // text around it stays.
            Assert.Equal("hello you *****, dance?", got.m_strText);
            Assert.Equal(ChatService.SceneChannel, got.m_nChannel);
            // The message sent holds just the sender's id, so the name and sex here come from the
            // server's record.
            Assert.Equal((mira.RoleId, "mira", (byte)1), (got.m_aSendPlayerInfo.m_nRoleID, got.m_aSendPlayerInfo.m_strRoleName, got.m_aSendPlayerInfo.m_nSex));
        }

        // Two players received the line but the count is 1: it counts lines, not receivers.
        Assert.Equal(1, Server.Chat.Relayed);
        // Searches for words outside the masked one, so a log of the raw text and a log of the
        // masked text would both be found.
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("hello", StringComparison.OrdinalIgnoreCase) || e.Message.Contains("dance?", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each name picks a change in the test's switch, except "too soon", whose line is in order and
    /// whose timing alone is wrong.
    /// </summary>
    public static TheoryData<string> Refused() => ["other sender", "too long", "control", "blank", "horn", "admin", "voice", "too soon"];

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_line_that_breaks_a_rule_reaches_nobody(string rule)
    {
        var mira = Player("mira");
        var olek = Player("olek");
        // Both players read the first line, so it can't be taken for the refused one later. The
        // 900 ms that follow are well short of the 3 seconds a scene line needs.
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
            // One character over the limit, the shortest text that is too long.
            case "too long": line.m_strText = new string('a', ChatService.MaxTextLength + 1); break;
            case "control": line.m_strText = "two\nlines"; break;
            case "blank": line.m_strText = "   "; break;
            case "horn": line.m_nChannel = 3; line.m_nChatFlag = 1; break;
            case "admin": line.m_nChannel = 7; break;
            case "voice": line.m_bIsVoice = true; break;
        }

        mira.Send(line);
        Assert.Null(olek.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        // No further wait is needed: the quiet time spent on the other player has already given an
        // answer the chance to arrive.
        Assert.Null(mira.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero));
    }

    // Wire channels: 2 scene (and what the world tab sends), 4 world, 1 private; one time stamp for them all.
    [Theory]
    [InlineData(ChatService.SceneChannel, ChatService.SceneChannel, 2.9, false)]
    [InlineData(ChatService.SceneChannel, ChatService.SceneChannel, 3.0, true)]
    [InlineData(ChatService.WorldChannel, ChatService.WorldChannel, 9.9, false)]
    [InlineData(ChatService.WorldChannel, ChatService.WorldChannel, 10.0, true)]
    [InlineData(ChatService.WorldChannel, ChatService.SceneChannel, 2.5, false)]
    [InlineData(ChatService.SceneChannel, ChatService.PrivateChannel, 0.9, false)]
    [InlineData(ChatService.SceneChannel, ChatService.PrivateChannel, 1.0, true)]
    public void The_pace_is_the_clients_own_by_the_channel_of_the_later_line(byte first, byte second, double gap, bool relayed)
    {
        var mira = Player("mira");
        var olek = Player("olek");
        mira.Send(Line(mira, "first", first, to: first == ChatService.PrivateChannel ? olek.RoleId : 0));
        // Waiting for the first line makes sure the server has stamped it before the clock moves;
        // otherwise the gap measured would be too short.
        Assert.NotNull(olek.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.FromSeconds(5)));
        _scope.Clock.Advance(TimeSpan.FromSeconds(gap));

        mira.Send(Line(mira, "second", second, to: second == ChatService.PrivateChannel ? olek.RoleId : 0));
        // A line that should come gets up to five seconds, so a slow machine doesn't fail the
        // test; one that should not come is given the quiet time.
        Assert.Equal(relayed, olek.TryRead<GameMsg_S2C_ChatRes>(relayed ? TimeSpan.FromSeconds(5) : Quiet) is not null);
    }

    [Fact]
    public void A_role_at_the_clients_fastest_pace_is_never_refused_sixty_whispers_a_minute()
    {
        var mira = Player("mira");
        var olek = Player("olek");
        for (var i = 0; i < 60; i++)
        {
            // Sixty lines exactly one second apart sit right on the private limit, so a further
            // cap on lines per minute would show up here as a missing line.
            mira.Send(Line(mira, "line " + i, ChatService.PrivateChannel, olek.RoleId));
            Assert.Equal("line " + i, olek.Read<GameMsg_S2C_ChatRes>().m_strText);
            _scope.Clock.Advance(TimeSpan.FromSeconds(1));
        }
    }

    [Fact]
    public void A_room_line_stays_in_the_room_a_capital_line_stays_out_of_it_and_a_world_line_reaches_everyone()
    {
        var host = Player("host");
        var guest = Player("guest");
        var walker = Player("walker");
        var room = SeatInNewRoom(host);
        guest.Send(new GameMsg_C2S_EnterRoom { m_nRoomType = (byte)ERoomType.ERoomType_Common, m_nRoomID = room });
        // The reply shows that the guest is seated before the host speaks.
        guest.Read<GameMsg_S2C_CreateRoomSuc>();

        // This line and the capital line below use the same channel; where the sender stands
        // decides who hears it.
        host.Send(Line(host, "room line"));
        Assert.Equal("room line", guest.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Equal("room line", host.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Null(walker.TryRead<GameMsg_S2C_ChatRes>(Quiet));

        walker.Send(Line(walker, "capital line"));
        Assert.Equal("capital line", walker.Read<GameMsg_S2C_ChatRes>().m_strText);
        Assert.Null(guest.TryRead<GameMsg_S2C_ChatRes>(Quiet));

        // The walker has just spoken, and a world line needs ten seconds since the sender's last
        // line.
        _scope.Clock.Advance(TimeSpan.FromSeconds(10));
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
        // The sender's copy is a message type of its own and names the receiver, where the
        // addressee's message names the sender.
        var copy = mira.Read<GameMsg_S2C_Chat_Private2Self>();
        Assert.Equal(("just you", olek.RoleId), (copy.m_strText, copy.m_aReceiverPlayerInfo.m_nRoleID));
        // The quiet wait here also covers the zero wait on the sender below, who must not get the
        // addressee's message as well.
        Assert.Null(third.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        Assert.Null(mira.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero));
    }

    [Theory]
    [InlineData(ChatService.HornChannel, ChatService.HornFlag, 5u)]
    [InlineData(ChatService.SceneChannel, ChatService.BigHornFlag, 6u)]
    public void A_horn_line_takes_one_horn_of_the_senders_and_reaches_everyone_on_the_horn_channel(byte channel, byte flag, uint item)
    {
        // The entry under role 0 belongs to neither player. It stays at 1 to the end, so the
        // refusal further down shows that the sender's own count is the one that matters.
        var horns = new Horns { [(0, item)] = 1 };
        Server.Chat.Horns = horns;
        var host = Player("host");
        var guest = Player("guest");
        // The host is in a room and the guest in the capital, so a line that reaches both has
        // crossed from one to the other.
        SeatInNewRoom(host);
        horns[(host.RoleId, item)] = 1;

        host.Send(Line(host, "hear ye", channel, flag: flag));
        foreach (var reader in new[] { host, guest })
        {
            var got = reader.Read<GameMsg_S2C_ChatRes>();
            // Either horn arrives on the horn channel, even the big one, which was sent on the
            // scene channel; the flag still tells them apart.
            Assert.Equal(("hear ye", ChatService.HornChannel, flag), (got.m_strText, got.m_nChannel, got.m_nChatFlag));
        }

        Assert.Equal(0, horns[(host.RoleId, item)]);

        // No horn left: the next horn line reaches nobody and takes nothing.
        _scope.Clock.Advance(TimeSpan.FromSeconds(20));
        // Twenty seconds have passed on the clock, so the missing horn is the reason for the
        // refusal and not the pace.
        host.Send(Line(host, "again", channel, flag: flag));
        Assert.Null(guest.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        Assert.Equal(0, horns[(host.RoleId, item)]);
    }

    [Fact]
    public void A_horn_line_takes_its_horn_from_the_senders_own_bag_in_one_transaction_and_pushes_the_bags_change()
    {
        var mira = Player("mira");
        var olek = Player("olek");
        const uint SmallHorn = 5;
        // The horns go straight into the store. The first item update read below must then be the
        // one for the horn line, with 1 left of the 2.
        Server.Items.Store.Change(mira.RoleId, Server.Items.Now(), tx =>
        {
            Server.Items.Grant(tx, SmallHorn, 2, 0, "test");
            return true;
        }, static ok => ok);
        Server.Items.Store.Change(olek.RoleId, Server.Items.Now(), tx =>
        {
            Server.Items.Grant(tx, SmallHorn, 1, 0, "test");
            return true;
        }, static ok => ok);
        // Adds up the role's stacks of the item; with none in the bag the sum is 0.
        uint Horns(GameWireClient who) => (uint)Server.Items.Store.Items(who.RoleId).Where(i => i.ItemId == SmallHorn).Sum(i => i.Count);

        foreach (var (text, left) in new[] { ("first", 1u), ("second", 0u) })
        {
            mira.Send(Line(mira, text, ChatService.HornChannel, flag: ChatService.HornFlag));
            Assert.Equal(text, olek.Read<GameMsg_S2C_ChatRes>().m_strText);
            var update = mira.Read<GameMsg_S2C_Item_Update>();
            // A stack that still holds something is in the update set with its new count. One used
            // up is missing there, which SingleOrDefault turns into 0, and is listed once in the
            // delete set instead.
            Assert.Equal(left, update.m_setUpdate.Where(i => i.m_nType == SmallHorn).Select(i => i.m_nCount).SingleOrDefault());
            Assert.Equal(left == 0 ? 1 : 0, update.m_setDelete.Count);
            Assert.Equal(left, Horns(mira));
            _scope.Clock.Advance(TimeSpan.FromSeconds(20));
        }

        // The bag is empty: the line reaches nobody, and the other player's horn is not the sender's to take.
        mira.Send(Line(mira, "third", ChatService.HornChannel, flag: ChatService.HornFlag));
        Assert.Null(olek.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        // The sender's bag stays at 0 and the other player's at 1, so no horn is borrowed from
        // another bag.
        Assert.Equal((0u, 1u), (Horns(mira), Horns(olek)));
    }

    [Fact]
    public void A_horn_line_sent_too_soon_or_as_a_whisper_takes_no_horn()
    {
        var horns = new Horns();
        Server.Chat.Horns = horns;
        var mira = Player("mira");
        var olek = Player("olek");
        horns[(mira.RoleId, 5)] = 3;

        mira.Send(Line(mira, "first", ChatService.HornChannel, flag: ChatService.HornFlag));
        olek.Read<GameMsg_S2C_ChatRes>();
        // The clock has not moved since the first line, so the pace refuses this one before a horn
        // is taken.
        mira.Send(Line(mira, "too soon", ChatService.HornChannel, flag: ChatService.HornFlag));
        Assert.Null(olek.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        // Two seconds are enough for a private line, so it is the horn flag on a whisper that gets
        // the next line refused.
        _scope.Clock.Advance(TimeSpan.FromSeconds(2));
        mira.Send(Line(mira, "whisper", ChatService.PrivateChannel, olek.RoleId, flag: ChatService.HornFlag));

        Assert.Null(olek.TryRead<GameMsg_S2C_ChatRes>(Quiet));
        // Three lines were sent, but the first alone took a horn: 3 - 1 = 2.
        Assert.Equal(2, horns[(mira.RoleId, 5)]);
    }

    [Fact]
    public void A_private_line_to_an_offline_role_waits_for_it_across_a_restart_and_comes_once_when_it_logs_in()
    {
        var mira = Player("mira", sex: 1);
        // The role must exist in the store for the line to be held; an id without a role gets
        // nothing, not even a copy for the sender.
        var olekId = OfflineRole("olek");
        using var log = new LogRecorder();

        mira.Send(Line(mira, "call me, IDIOT", ChatService.PrivateChannel, olekId));
        // The sender's copy comes although the addressee is away, and its text is already masked.
        var copy = mira.Read<GameMsg_S2C_Chat_Private2Self>();
        Assert.Equal(("call me, *****", olekId, "olek"), (copy.m_strText, copy.m_aReceiverPlayerInfo.m_nRoleID, copy.m_aReceiverPlayerInfo.m_strRoleName));
        Assert.DoesNotContain(log.Entries, e => e.Message.Contains("call me", StringComparison.Ordinal));

        // The held line has to outlast the server itself, so it can't be kept in memory alone.
        _scope.Restart();
        var olek = Player("olek");
        var got = olek.Read<GameMsg_S2C_ChatRes>();
        Assert.Equal((ChatService.PrivateChannel, "call me, *****", mira.RoleId, "mira"), (got.m_nChannel, got.m_strText, got.m_aSendPlayerInfo.m_nRoleID, got.m_aSendPlayerInfo.m_strRoleName));
        olek.Dispose();

        // A second login brings nothing: the line is given up once it has been delivered.
        var again = Player("olek");
        Assert.Null(again.TryRead<GameMsg_S2C_ChatRes>(Quiet));
    }

    [Fact]
    public void An_offline_role_holds_fifty_lines_and_the_fifty_first_is_refused_with_no_copy()
    {
        var mira = Player("mira");
        var olekId = OfflineRole("olek");
        for (var i = 0; i <= ChatStore.MaxHeld; i++)
        {
            mira.Send(Line(mira, "line " + i, ChatService.PrivateChannel, olekId));
            Assert.Equal(i < ChatStore.MaxHeld, mira.TryRead<GameMsg_S2C_Chat_Private2Self>(i < ChatStore.MaxHeld ? TimeSpan.FromSeconds(5) : Quiet) is not null);
            // One second is the private pace, so the full store is the reason the last line is
            // refused.
            _scope.Clock.Advance(TimeSpan.FromSeconds(1));
        }

        var olek = Player("olek");
        var texts = Enumerable.Range(0, ChatStore.MaxHeld).Select(_ => olek.Read<GameMsg_S2C_ChatRes>().m_strText).ToList();
        // The held lines come in the order they were sent, oldest first.
        Assert.Equal(Enumerable.Range(0, ChatStore.MaxHeld).Select(i => "line " + i), texts);
    }

    [Theory]
    [InlineData(0u)]
    [InlineData(999_999u)]
    [InlineData(uint.MaxValue)]
    public void A_private_line_to_no_role_or_to_oneself_reaches_nobody(uint to)
    {
        var mira = Player("mira");
        // The sender's id isn't known until he has logged in, so the largest uint stands in the
        // test data for a line to oneself; 0 and 999999 are sent as they are.
        mira.Send(Line(mira, "anyone?", ChatService.PrivateChannel, to == uint.MaxValue ? mira.RoleId : to));
        Assert.Null(mira.TryRead<GameMsg_S2C_Chat_Private2Self>(Quiet));
        Assert.Null(mira.TryRead<GameMsg_S2C_ChatRes>(TimeSpan.Zero));
    }

    [Fact]
    public void An_announcement_reaches_each_role_as_it_comes_in_and_everyone_again_on_the_timer()
    {
        Server.Chat.AnnounceOnEntry("Double points tonight");
        var mira = Player("mira");
        var first = mira.Read<GameMsg_S2C_Chat_Announce>();
        Assert.Equal((ChatService.AdminChannel, "Double points tonight"), (first.m_nChannel, first.m_strText));

        var olek = Player("olek");
        Assert.Equal("Double points tonight", olek.Read<GameMsg_S2C_Chat_Announce>().m_strText);
        // The timer runs on the scope's clock, and starting it announces nothing by itself, as the
        // quiet check shows; the first repeat comes after a full minute.
        Server.Chat.StartAnnouncements(TimeSpan.FromSeconds(60));
        Assert.Null(mira.TryRead<GameMsg_S2C_Chat_Announce>(Quiet));
        _scope.Clock.Advance(TimeSpan.FromSeconds(60));
        foreach (var reader in new[] { mira, olek })
        {
            Assert.Equal("Double points tonight", reader.Read<GameMsg_S2C_Chat_Announce>().m_strText);
        }

        // The result is the number of players reached, here both.
        Assert.Equal(2, Server.Chat.Announce("Maintenance at noon", ChatService.SystemChannel));
        // Each client gets the announcement once, so the channel is checked on one client's
        // message and the text on the other's.
        Assert.Equal((ChatService.SystemChannel, "Maintenance at noon"), (mira.Read<GameMsg_S2C_Chat_Announce>().m_nChannel, olek.Read<GameMsg_S2C_Chat_Announce>().m_strText));
    }

    // An account and its role in the server's store, never logged in.
    private uint OfflineRole(string name)
    {
        // The digest is made from the name, so that Player can later log in to this account with
        // nothing but the name.
        var digest = System.Security.Cryptography.MD5.HashData(System.Text.Encoding.UTF8.GetBytes(name + "-pw"));
        Assert.Equal(AccountResult.Ok, Server.Accounts.Create(name, digest));
        Assert.True(Server.Accounts.Store.TryAddRole(new RoleRecord { Account = name, Name = name, Level = 5 }));
        // The id is read back from the store by account, and the tests address their lines to it.
        return Server.Accounts.Store.FindRoleOfAccount(name)!.RoleId;
    }

    /// <summary>
    /// Stands in for the bag, so a test can set a role's horns and read the count directly.
    /// </summary>
    private sealed class Horns : Dictionary<(uint Role, uint Item), int>, IHornStock
    {
        public bool TryTake(uint roleId, uint itemId)
        {
            // Looking up and taking are one step under the lock, so two calls can't both take the
            // last horn.
            lock (this)
            {
                // A role with no entry is treated as one with a count of 0: the answer is false
                // and nothing is written.
                if (!TryGetValue((roleId, itemId), out var left) || left == 0)
                {
                    return false;
                }

                this[(roleId, itemId)] = left - 1;
                return true;
            }
        }
    }
}
