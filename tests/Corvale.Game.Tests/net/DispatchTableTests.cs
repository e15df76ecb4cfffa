using System.Reflection;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// The dispatch wiring against the protocol's own tables (<see cref="DispatchTables"/>, written from protocol.txt):
/// every registered reply id reaches the one slot of its type, and every facade operation fills the slots it names
/// and queues its request.
/// </summary>
public sealed class DispatchTableTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly NetworkManager _manager;
    private readonly List<(string Slot, GameMsgBase Msg)> _hits = [];

    public DispatchTableTests()
    {
        _manager = NetworkManager.Instance;
        _manager.Init();
    }

    public void Dispose() => _host.Dispose();

    public static IEnumerable<object[]> Replies() =>
        DispatchTables.ReplySlots.Select(r => r.Split(' ')).Select(p => new object[] { ushort.Parse(p[0]), p[1], p[2] });

    public static IEnumerable<object[]> Operations() =>
        DispatchTables.FacadeOperations.Select(r => r.Split(' ')).Select(p => new object[] { p[0], p[1], string.Join(' ', p.Skip(2)) });

    [Fact]
    public void The_map_holds_exactly_the_registered_replies()
    {
        var expected = DispatchTables.ReplySlots.Select(r => ushort.Parse(r.Split(' ')[0])).Order().ToList();

        Assert.Equal(expected, _manager.msgMap.MsgConsDic.Keys.Order().ToList());
        Assert.DoesNotContain((ushort)7172, _manager.msgMap.MsgConsDic.Keys);
        Assert.DoesNotContain((ushort)7174, _manager.msgMap.MsgConsDic.Keys);
    }

    [Fact]
    public void Dispatchers_are_probed_in_the_fixed_order()
    {
        var names = _manager.msgProcessers.Select(p => p.GetType().Name).ToArray();

        Assert.Equal(
        [
            "LoginMsgProcesser", "ConnectMsgProcesser", "PlayerMsgProcesser", "ItemMsgProcesser", "ChatMsgProcesser",
            "MallMsgProcesser", "FriendMsgProcesser", "MailMsgProcesser", "RoomMsgProcesser", "RoomBroadcastProcesser",
            "LuckyClubMsgProcesser", "TrainCampMsgProcesser", "ActivityMsgProcesser",
        ], names);
    }

    [Theory]
    [MemberData(nameof(Replies))]
    public void Every_registered_reply_reaches_its_own_slot(ushort id, string messageClass, string slot)
    {
        FillEverySlot();
        var msg = _manager.msgMap.MsgConsDic[id]();

        _manager.PostMsg(msg);
        _manager.ProcessMsg();

        Assert.Equal(messageClass, msg.GetType().Name);
        var hit = Assert.Single(_hits);
        Assert.Equal(slot, hit.Slot);
        Assert.Same(msg, hit.Msg);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void Every_facade_operation_fills_its_slots_and_queues_its_request(string operation, string request, string slots)
    {
        var method = typeof(NetworkMessage).GetMethod(operation) ?? throw new MissingMethodException(operation);
        var callbacks = new List<Delegate>();
        var args = method.GetParameters().Select(p => ArgumentFor(p, callbacks)).ToArray();
        int queued = _manager.net.PendingCount;

        method.Invoke(new NetworkMessage(), args);

        var expectedSlots = slots.Length == 0 ? [] : slots.Split(' ');
        Assert.Equal(expectedSlots.Length, callbacks.Count);
        for (int i = 0; i < expectedSlots.Length; i++)
        {
            Assert.Same(callbacks[i], SlotValue(expectedSlots[i]));
        }
        Assert.Equal(expectedSlots.Length, AllSlots().Count(s => s.Value is not null));
        if (request == "-")
        {
            Assert.Equal(queued, _manager.net.PendingCount);
        }
        else
        {
            Assert.Equal(queued + 1, _manager.net.PendingCount);
            Assert.Equal(ushort.Parse(request), _manager.net.Pending.Last().m_msgId);
        }
    }

    [Fact]
    public void The_facade_has_exactly_the_listed_operations()
    {
        var listed = DispatchTables.FacadeOperations.Select(r => r.Split(' ')[0]).Order().ToList();
        var actual = typeof(NetworkMessage).GetMethods(BindingFlags.Public | BindingFlags.Instance | BindingFlags.DeclaredOnly)
            .Select(m => m.Name)
            .Where(n => n.StartsWith("Send", StringComparison.Ordinal) || n.StartsWith("RegPushMsg", StringComparison.Ordinal)
                || n.StartsWith("Observed", StringComparison.Ordinal))
            .Order().ToList();

        Assert.Equal(listed, actual);
    }

    [Fact]
    public void Two_requests_of_one_type_share_the_slot_and_both_replies_reach_the_last_callback()
    {
        var first = new List<GameMsg_S2C_Mall_BuyRes>();
        var second = new List<GameMsg_S2C_Mall_BuyRes>();
        var facade = new NetworkMessage();

        facade.SendMsgMallBuy(new GameMsg_C2S_Mall_Buy(), first.Add);
        facade.SendMsgMallBuy(new GameMsg_C2S_Mall_Buy(), second.Add);
        _manager.PostMsg(new GameMsg_S2C_Mall_BuyRes());
        _manager.PostMsg(new GameMsg_S2C_Mall_BuyRes());
        _manager.ProcessMsg();

        Assert.Empty(first);
        Assert.Equal(2, second.Count);
    }

    [Fact]
    public void After_unobserving_chat_every_chat_message_is_dropped_silently()
    {
        FillEverySlot();
        using var log = new LogRecorder();
        new NetworkMessage().UnobservedChatMessage();

        foreach (var id in new ushort[] { 770, 771, 772, 774, 776, 778, 779 })
        {
            _manager.PostMsg(_manager.msgMap.MsgConsDic[id]());
        }
        _manager.Update();

        Assert.Empty(_hits);
        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Theory]
    [InlineData((ushort)263, "LoginMsgProcesser ingore msg, msg type = MSG_ACCOUNT_C2S_PlayerLogout, msg id = 263")]
    [InlineData((ushort)7, "ConnectMsgProcesser ingore msg , msg type = MSG_SYSTEM_Test")]
    [InlineData((ushort)769, "ChatMsgProcess Never definition 【type = MSG_C2S_CHAT】【id =769】 ")]
    [InlineData((ushort)7172, "TrainCampMsgProcesser ingore msg, msg type = MSG_S2C_TrainCmap_NotifyFriendScore, msg id = 7172")]
    [InlineData((ushort)13569, "LuckyCubMsgProcesser ingore msg, msg type = MSG_C2S_LuckClub_GetRouletteInfo, msg id = 13569")]
    [InlineData((ushort)1360, "PlayerMsgProcesser ingore msg, msg type = 1360, msg id = 1360")]
    [InlineData((ushort)1537, "can't find msg processer. msg type = MSG_C2S_GetQuestList, msg id = 1537")]
    [InlineData((ushort)5633, "can't find msg processer. msg type = MSG_C2S_Rank_GetHall, msg id = 5633")]
    public void A_message_without_a_row_is_logged_with_its_dispatchers_text(ushort id, string warning)
    {
        using var log = new LogRecorder();

        _manager.PostMsg(new GameMsgBase((GameMsgType)id));
        _manager.Update();

        var entry = Assert.Single(log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal(warning, entry.Message);
    }

    [Fact]
    public void The_activity_dispatcher_drops_a_message_without_a_row_silently()
    {
        using var log = new LogRecorder();

        _manager.PostMsg(new GameMsgBase(GameMsgType.MSG_C2S_GetCompensateReward));
        _manager.Update();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void A_reply_with_an_empty_slot_is_dropped_without_a_record()
    {
        using var log = new LogRecorder();

        _manager.PostMsg(new GameMsg_S2C_CreateRoomSuc());
        _manager.Update();

        Assert.DoesNotContain(log.Entries, e => e.Level >= LogLevel.Warning);
    }

    private object? ArgumentFor(ParameterInfo parameter, List<Delegate> callbacks)
    {
        var type = parameter.ParameterType;
        if (typeof(Delegate).IsAssignableFrom(type))
        {
            var callback = Recorder(type, "argument " + parameter.Name);
            callbacks.Add(callback);
            return callback;
        }
        if (type == typeof(string))
        {
            return string.Empty;
        }
        return Activator.CreateInstance(type);
    }

    /// <summary>Puts a recording callback in every slot of every dispatcher.</summary>
    private void FillEverySlot()
    {
        foreach (var (name, owner, field) in AllSlotFields())
        {
            field.SetValue(owner, Recorder(field.FieldType, name));
        }
    }

    private IEnumerable<(string Name, object Value)> AllSlots() =>
        AllSlotFields().Select(s => (s.Name, s.Field.GetValue(s.Owner)!));

    private object? SlotValue(string name)
    {
        var slot = AllSlotFields().Single(s => s.Name == name);
        return slot.Field.GetValue(slot.Owner);
    }

    private IEnumerable<(string Name, object Owner, FieldInfo Field)> AllSlotFields()
    {
        foreach (var processerField in typeof(NetworkManager).GetFields()
                     .Where(f => typeof(IMsgProcesser).IsAssignableFrom(f.FieldType)))
        {
            var processer = processerField.GetValue(_manager)!;
            foreach (var slot in processer.GetType().GetFields().Where(f => typeof(Delegate).IsAssignableFrom(f.FieldType)))
            {
                yield return ($"{processerField.Name}.{slot.Name}", processer, slot);
            }
        }
    }

    private Delegate Recorder(Type delegateType, string name)
    {
        var messageType = delegateType.GetMethod("Invoke")!.GetParameters()[0].ParameterType;
        var hit = typeof(SlotRecorder).GetMethod(nameof(SlotRecorder.Hit))!.MakeGenericMethod(messageType);
        return Delegate.CreateDelegate(delegateType, new SlotRecorder(name, _hits), hit);
    }

    private sealed class SlotRecorder(string name, List<(string, GameMsgBase)> hits)
    {
        public void Hit<T>(T msg) where T : GameMsgBase => hits.Add((name, msg));
    }
}
