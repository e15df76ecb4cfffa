/*
 * Feeds the chat manager player sends and hand-built server messages, then reads the tips, sent
 * messages, events and stored lists that result. In the scope, Sent hands over the messages since
 * the last read, Drain delivers queued events and Step runs frames of a given length. The wall
 * clock is separate from those frames, so the mute test must both advance the clock and step. A
 * send has to pass the blank, interval and repeat rules before it goes out, and it reaches the
 * lists only when the server pushes it back.
 */
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Time;
using Corvale.Game.Client;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>The chat manager: the send rules on a wall clock the test moves, where pushed lines are stored, the queues and the caps.</summary>
public sealed class ClientChatTests : IDisposable
{
    private readonly ClientScope _s = new();
    private readonly SteppedClock _clock = new();

    public ClientChatTests()
    {
        WallClock.Provider = _clock;
        // Role 42 becomes the player's own id, which the wire test expects as sender. The Sent
        // call after it drops whatever the role data made the client send, so tests count only
        // their own messages.
        _s.Hub.CPlayer.OnRoleData(RoleData(42));
        _s.Sent();
    }

    public void Dispose() => _s.Dispose();

    private ClientChat Chat => _s.Hub.CChat;

    private static GameMsg_S2C_CreateRoleSuc RoleData(uint roleId) =>
        WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = roleId, Name = "Self" }, 1_700_000_000));

    /// <summary>
    /// Sent empties its store, so each call gives just the lines since the last read and also
    /// discards messages of other types.
    /// </summary>
    private List<GameMsg_C2S_Chat> Lines() => [.. _s.Sent().OfType<GameMsg_C2S_Chat>()];

    private static GameMsg_S2C_ChatRes Push(EChatChannel channel, string text = "hi", EChatFlag flag = EChatFlag.None, uint from = 7) =>
        new() { m_nChannel = (byte)channel, m_nChatFlag = (byte)flag, m_strText = text, m_aSendPlayerInfo = new PlayerBaseInfo { m_nRoleID = from, m_strRoleName = "P" + from } };

    [Fact]
    public void A_blank_text_is_refused_without_touching_the_time_stamp_or_the_repeat_count()
    {
        Assert.False(Chat.SendChatContent(" \t ", 0, EChatChannel.World, false, EChatFlag.None, 0));
        Assert.Equal([ClientChat.EmptyKey], _s.Tips);
        Assert.Equal(DateTime.MinValue, Chat.LastSendTime);
        Assert.Null(Chat.LastSentContent);
        Assert.Empty(Lines());
    }

    [Theory]
    [InlineData(EChatChannel.World, EChatChannel.World, 10.9, false)]
    [InlineData(EChatChannel.World, EChatChannel.World, 11.0, true)]
    [InlineData(EChatChannel.World, EChatChannel.Current, 3.5, false)]
    [InlineData(EChatChannel.World, EChatChannel.Current, 4.0, true)]
    [InlineData(EChatChannel.Current, EChatChannel.Private, 0.5, false)]
    [InlineData(EChatChannel.Current, EChatChannel.Private, 1.0, true)]
    [InlineData(EChatChannel.DanceGroup, EChatChannel.World, 10.0, false)]
    public void One_time_stamp_paces_every_channel(EChatChannel first, EChatChannel second, double gap, bool passes)
    {
        Assert.True(Chat.SendChatContent("one", 0, first, false, EChatFlag.None, 0));
        var stamp = Chat.LastSendTime;
        _clock.Advance(TimeSpan.FromSeconds(gap));

        Assert.Equal(passes, Chat.SendChatContent("two", 0, second, false, EChatFlag.None, 0));
        Assert.Equal(passes ? 2 : 1, Lines().Count);
        // A refused line leaves the stamp alone, so trying again too early does not lengthen the
        // wait.
        Assert.Equal(passes, Chat.LastSendTime != stamp);
        if (!passes)
        {
            // The refusal is a tip and a System line in Total, System and World.
            _s.Drain();
            Assert.Equal(ClientChat.TooOftenKey, _s.Tips.Single());
            foreach (var tag in new[] { EChatShowTag.Total, EChatShowTag.System, EChatShowTag.World })
            {
                Assert.Equal(EChatChannel.System, Assert.Single(Chat.GetInfoListByTag(tag, 0)!).Channel);
            }
        }
    }

    /// <summary>
    /// World and Current lines both go out on 2 when no flag changes that. Horn moves a World line
    /// to 3, while BigHorn leaves a Current line on 2, so tab and flag count together.
    /// </summary>
    [Theory]
    [InlineData(EChatChannel.World, EChatFlag.Horn, 3)]
    [InlineData(EChatChannel.World, EChatFlag.None, 2)]
    [InlineData(EChatChannel.DanceGroup, EChatFlag.None, 5)]
    [InlineData(EChatChannel.Current, EChatFlag.BigHorn, 2)]
    public void A_line_goes_out_on_the_wire_channel_of_its_tab_and_flag(EChatChannel channel, EChatFlag flag, byte wire)
    {
        // The emoji id is cut to its low byte, 0x1FF becoming 0xFF, and the markup in the text
        // goes out unchanged.
        Chat.SendChatContent("hello [b]there", 9, channel, false, flag, 0x1FF);
        var sent = Assert.Single(Lines());
        Assert.Equal((42u, 9u, wire, (byte)flag, (byte)0xFF, "hello [b]there"), (sent.m_nSenderRoleID, sent.m_nReceiverRoleID, sent.m_nChannel, sent.m_nChatFlag, sent.m_nEmojiID, sent.m_strText));
        // Nothing is stored on sending: the line shows when the server pushes it back.
        Assert.Empty(Chat.GetInfoListByTag(EChatShowTag.Total, 0)!);
    }

    [Fact]
    public void The_seventh_same_text_mutes_for_thirty_minutes_instead_of_going_out_and_another_text_resets_the_count()
    {
        for (var i = 1; i <= 6; i++)
        {
            // The 4th, 5th and 6th sends warn and still go out.
            Assert.True(Chat.SendChatContent("again", EChatChannel.Private, EChatFlag.None, false));
            // This is the running total of warnings: 0 for sends 1 to 3, then 1, 2 and 3.
            Assert.Equal(Math.Max(0, i - 3), _s.Tips.Count(t => t == ClientChat.RepeatWarningKey));
            // Two seconds clear the one-second gap of the Private channel, so only the repeat rule
            // is at work.
            _clock.Advance(TimeSpan.FromSeconds(2));
        }

        Assert.Equal(6, Lines().Count);
        Assert.False(Chat.SendChatContent("again", EChatChannel.Private, EChatFlag.None, false));
        Assert.True(Chat.IsShutUp);
        Assert.Equal(4, _s.Tips.Count(t => t == ClientChat.RepeatWarningKey));
        Assert.Contains(ClientChat.SpeakLimitKey, _s.Tips);
        // The Lines call above already took the six chat messages, so the mute request is the one
        // thing left.
        Assert.IsType<GameMsg_C2S_Chat_SpeakLimit>(Assert.Single(_s.Sent()));

        _clock.Advance(TimeSpan.FromMinutes(2));
        // The step runs a frame so that the mute is measured against the moved clock: 30 minutes
        // less 2 leaves the 28 in the tip.
        _s.Step(1, 0.25f);
        Assert.False(Chat.SendChatContent("something else", EChatChannel.Private, EChatFlag.None, false));
        Assert.Equal(ClientChat.MutedKey + "28分", _s.Tips[^1]);

        // 2 and 28 minutes make exactly 30, and at that point the mute is already over. The same
        // text then goes out, so the old count did not outlive the mute.
        _clock.Advance(TimeSpan.FromMinutes(28));
        _s.Step(1, 0.25f);
        Assert.False(Chat.IsShutUp);
        Assert.True(Chat.SendChatContent("again", EChatChannel.Private, EChatFlag.None, false));
        _clock.Advance(TimeSpan.FromSeconds(2));
        Assert.True(Chat.SendChatContent("other", EChatChannel.Private, EChatFlag.None, false));
        Assert.Equal(0, Chat.DuplicateContentCounter);
    }

    [Fact]
    public void The_interval_rule_moves_the_stamp_even_when_the_repeat_rule_then_refuses()
    {
        for (var i = 0; i < 7; i++)
        {
            Chat.SendChatContent("same", EChatChannel.Private, EChatFlag.None, false);
            _clock.Advance(TimeSpan.FromSeconds(2));
        }

        // The sends fall at 0, 2 and so on up to 12 seconds, and the clock stops at 14. The stamp
        // must be 12, the time of the refused seventh send, and not 10.
        Assert.Equal(_clock.GetLocalNow().DateTime - TimeSpan.FromSeconds(2), Chat.LastSendTime);
    }

    /// <summary>
    /// A row gives the channel, the flag, the lists that must hold the line and whether it joins
    /// the horn queue. Both horn flags reach the Horn list, but only BigHorn queues. Private has no
    /// row, since whispers are kept by conversation and have their own test.
    /// </summary>
    public static TheoryData<EChatChannel, EChatFlag, EChatShowTag[], bool> Storage() => new()
    {
        { EChatChannel.World, EChatFlag.None, [EChatShowTag.Total, EChatShowTag.World], false },
        { EChatChannel.Current, EChatFlag.None, [EChatShowTag.Total, EChatShowTag.World, EChatShowTag.Current], false },
        { EChatChannel.Global, EChatFlag.BigHorn, [EChatShowTag.Total, EChatShowTag.World, EChatShowTag.Horn], true },
        { EChatChannel.Global, EChatFlag.Horn, [EChatShowTag.Total, EChatShowTag.World, EChatShowTag.Horn], false },
        { EChatChannel.System, EChatFlag.None, [EChatShowTag.Total, EChatShowTag.World, EChatShowTag.System], false },
        { EChatChannel.DanceGroup, EChatFlag.None, [EChatShowTag.Total], false },
        { EChatChannel.Idol, EChatFlag.None, [EChatShowTag.Total], false },
    };

    [Theory]
    [MemberData(nameof(Storage))]
    public void A_pushed_line_is_stored_once_in_each_list_of_its_channel(EChatChannel channel, EChatFlag flag, EChatShowTag[] lists, bool horn)
    {
        var refreshed = _s.Record<ChatRefreshEventArgs, ChatInfo?>(ChatRefreshEventArgs.EventID, e => e.Info);
        Chat.OnChatResponse(Push(channel, flag: flag));
        Assert.Empty(refreshed);
        // The line is stored during the call, but its refresh event waits in the queue until
        // Drain.
        _s.Drain();
        var info = Assert.Single(refreshed)!;

        // The loop also asks the lists that must not hold the line. Comparing by reference proves
        // that the lists share one object and that none holds it twice.
        for (var tag = EChatShowTag.Total; tag < EChatShowTag.Private; tag++)
        {
            Assert.Equal(lists.Contains(tag) ? 1 : 0, Chat.GetInfoListByTag(tag, 0)!.Count(i => ReferenceEquals(i, info)));
        }

        Assert.Equal(horn, Chat.HornQueue!.Contains(info));
    }

    [Fact]
    public void Three_big_horn_lines_of_one_frame_come_out_three_seconds_apart()
    {
        var frame = 0;
        var horns = new List<(string?, int)>();
        // The handler reads the captured frame variable when the event arrives, so it records the
        // frame of delivery. This is why each frame below ends with a Drain.
        _s.Events.Subscribe(ChatHornPushEventArgs.EventID, (_, e) => horns.Add((((ChatHornPushEventArgs)e).Info?.Content, frame)));
        foreach (var text in new[] { "a", "b", "c" })
        {
            Chat.OnChatResponse(Push(EChatChannel.Global, text, EChatFlag.BigHorn));
        }

        // Frames of a quarter second: three seconds are twelve frames.
        for (frame = 1; frame <= 40; frame++)
        {
            _s.Step(1, 0.25f);
            _s.Drain();
        }

        Assert.Equal(["a", "b", "c"], horns.Select(h => h.Item1));
        Assert.Equal(12, horns[1].Item2 - horns[0].Item2);
        Assert.Equal(12, horns[2].Item2 - horns[1].Item2);
    }

    [Fact]
    public void The_201st_line_trims_a_list_to_181()
    {
        for (var i = 0; i < 201; i++)
        {
            Chat.OnChatResponse(Push(EChatChannel.World, "line " + i));
        }

        var world = Chat.GetInfoListByTag(EChatShowTag.World, 0)!;
        // The 20 oldest lines, 0 to 19, are gone: 201 less 20 is 181. Total gets the same lines
        // and is cut the same way.
        Assert.Equal(181, world.Count);
        Assert.Equal("line 20", world[0].Content);
        Assert.Equal(181, Chat.GetInfoListByTag(EChatShowTag.Total, 0)!.Count);
    }

    [Fact]
    public void An_admin_announcement_only_queues_for_the_marquee_and_a_system_one_shows_as_a_system_line_at_once()
    {
        var marquees = _s.Record<ShowMarqueeEventArgs, bool>(ShowMarqueeEventArgs.EventId, _ => true);
        var refreshed = _s.Record<ChatRefreshEventArgs, ChatInfo?>(ChatRefreshEventArgs.EventID, e => e.Info);
        // The marquee event comes at once, without a Drain, while the text waits in a queue of its
        // own. GetOneAdminInfo takes it out, so the second call gives null.
        Chat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.Admin, m_strText = "Maintenance at noon" });
        Assert.Single(marquees);
        Assert.Empty(Chat.GetInfoListByTag(EChatShowTag.Total, 0)!);
        Assert.Equal("Maintenance at noon", Chat.GetOneAdminInfo()!.Content);
        Assert.Null(Chat.GetOneAdminInfo());

        // The message says World, yet the line is stored as System. The single refresh also shows
        // that the admin announcement raised none.
        Chat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)EChatChannel.World, m_strText = "Welcome" });
        Assert.Equal(EChatChannel.System, Assert.Single(refreshed)!.Channel);
        Assert.Single(Chat.GetInfoListByTag(EChatShowTag.Total, 0)!);

    }

    [Theory]
    [InlineData(EChatChannel.Admin)]
    [InlineData(EChatChannel.World)]
    public void An_announcement_whose_coded_text_does_not_read_is_skipped_with_a_log_line(EChatChannel channel)
    {
        var marquees = _s.Record<ShowMarqueeEventArgs, bool>(ShowMarqueeEventArgs.EventId, _ => true);
        var refreshed = _s.Record<ChatRefreshEventArgs, ChatInfo?>(ChatRefreshEventArgs.EventID, e => e.Info);
        using var log = new LogRecorder();

        // The JSON after the prefix breaks off. The raw text must not reach the player, so no
        // event, queue or list gets it on either path, and only a warning remains.
        Chat.OnSystemAnnounce(new GameMsg_S2C_Chat_Announce { m_nChannel = (byte)channel, m_strText = "@@1{\"code\":" });

        Assert.Empty(marquees);
        Assert.Empty(refreshed);
        Assert.Null(Chat.GetOneAdminInfo());
        Assert.Empty(Chat.GetInfoListByTag(EChatShowTag.Total, 0)!);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("announcement", StringComparison.Ordinal));
    }

    [Fact]
    public void A_received_whisper_makes_the_conversation_and_counts_one_unread_the_own_copy_counts_none()
    {
        Chat.OnChatResponse(Push(EChatChannel.Private, "psst", from: 7));
        Assert.True(Chat.HasUnread(7));
        Assert.Equal(1, Chat.GetAllUnreadCount());
        Assert.Equal("psst", Assert.Single(Chat.GetWhisperInfoByID(7)!.ChatList).Content);
        // Private lines are looked up by partner, and there is no conversation with 0, so this
        // list is empty while Total still gets a copy of the whisper.
        Assert.Empty(Chat.GetInfoListByTag(EChatShowTag.Private, 0)!);
        Assert.Single(Chat.GetInfoListByTag(EChatShowTag.Total, 0)!);

        // The own copy names just the receiver, so it is filed under 7 beside the whisper it
        // answers.
        Chat.OnSendPrivateChatMsg(new GameMsg_S2C_Chat_Private2Self { m_aReceiverPlayerInfo = new PlayerBaseInfo { m_nRoleID = 7 }, m_strText = "hi back" });
        Assert.Equal(1, Chat.GetAllUnreadCount());
        Assert.Equal(2, Chat.GetInfoListByTag(EChatShowTag.Private, 7)!.Count);
        Assert.True(Chat.GetWhisperInfoByID(7)!.ChatList[1].SenderIsSelf);

        Chat.CleanUnreadMap(7);
        Assert.False(Chat.HasUnreadMsg());
        Assert.NotSame(Chat.GetInfoListByTag(EChatShowTag.Private, 0), Chat.GetInfoListByTag(EChatShowTag.Private, 0));
    }

    [Fact]
    public void After_clear_a_pushed_line_is_dropped_and_nothing_is_registered()
    {
        _s.Hub.ClearAllData();
        // The clear has set the channel map to null, so a late push has to be dropped without
        // using it.
        Chat.OnChatResponse(Push(EChatChannel.World));
        Assert.Null(Chat.ChatChannelMap);
        Assert.Null(_s.Manager.chatMsgProcesser.ChatMsgCallback);
    }

    [Fact]
    public void The_record_folder_is_made_and_nothing_is_written_to_it()
    {
        Assert.True(Directory.Exists(Chat.path));
        Assert.EndsWith("/" + ClientChat.RecordFolder, Chat.path, StringComparison.Ordinal);
        Chat.OnChatResponse(Push(EChatChannel.Private));
        Assert.Empty(Directory.EnumerateFileSystemEntries(Chat.path));
    }

    [Fact]
    public void The_prop_catalogue_files_priced_emoji_rows_as_stickers_and_each_table_under_its_kind()
    {
        // The price decides the kind: the row with an empty one stays an Emoji, while 30 makes row
        // 2 a Sticker.
        Config_t_chat_emoji.Instance = Config_t_chat_emoji.FromRows(
            new Item_t_chat_emoji { f_Index = 1, f_Name_old = "smile", f_Price = "" },
            new Item_t_chat_emoji { f_Index = 2, f_Name_old = "cat", f_Price = "30", f_Order = 4 });
        Config_t_chat_bubble.Instance = Config_t_chat_bubble.FromRows(new Item_t_chat_bubble { f_Index = 5, f_Resource = "bubble_5" });
        Config_t_chat_font_color.Instance = Config_t_chat_font_color.FromRows(new Item_t_chat_font_color { f_Index = 9 });
        try
        {
            var catalogue = Chat.ChatPropConfigs;
            Assert.Equal([1u], catalogue[ChatPropShowType.Emoji].Keys);
            var sticker = Assert.Single(catalogue[ChatPropShowType.Sticker].Values);
            Assert.Equal((ChatPropShowType.Sticker, 2u, "cat", "30", 4u), (sticker.PropType, sticker.ID, sticker.Name, sticker.Price, sticker.Order));
            Assert.Equal("bubble_5", catalogue[ChatPropShowType.Bubble][5].Res);
            Assert.Equal([9u], catalogue[ChatPropShowType.Text].Keys);
            // An unknown kind and a missing row, here bubble 6, both give null and do not throw.
            Assert.Null(ChatPropConfig.Create((ChatPropShowType)7, 1));
            Assert.Null(ChatPropConfig.Create(ChatPropShowType.Bubble, 6));
        }
        finally
        {
            // The tables are static, so they are emptied even when an assertion fails; rows left
            // behind would show in other tests.
            Config_t_chat_emoji.Instance = null;
            Config_t_chat_bubble.Instance = null;
            Config_t_chat_font_color.Instance = null;
        }
    }

    /// <summary>A wall clock that moves only when told.</summary>
    private sealed class SteppedClock : TimeProvider
    {
        private DateTimeOffset _now = new(2026, 3, 4, 10, 0, 0, TimeSpan.Zero);

        /// <summary>
        /// UTC as the local zone makes GetLocalNow give the same time on any machine.
        /// </summary>
        public override TimeZoneInfo LocalTimeZone => TimeZoneInfo.Utc;

        public override DateTimeOffset GetUtcNow() => _now;

        public void Advance(TimeSpan by) => _now += by;
    }
}
