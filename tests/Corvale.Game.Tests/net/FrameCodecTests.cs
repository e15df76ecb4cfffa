/*
 * Tests how messages become frames in a WriteBuffer and how MsgMap turns received bytes back into
 * messages. A frame is a little-endian two-byte size that counts its own four-byte header, a
 * two-byte id and the payload. The constructor registers the replies and the special test messages
 * on one map, which delivers into the received list. Decoding tests then compare that list and the
 * drained trace log, mostly placing numbered marker frames around a bad one to show that only the
 * bad one is lost.
 */
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

public class FrameCodecTests
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the log is fresh before the map is
    /// built and a drain covers the whole test.
    /// </summary>
    private readonly Func<List<(ETracerLevel Level, string Text)>> drain = FreshTrace();
    private readonly List<GameMsgBase> received = [];
    private readonly MsgMap map;

    public FrameCodecTests()
    {
        map = MapWithAllReplies(received);
        TestMessages.Register(map);
    }

    /// <summary>
    /// Reads back the number given to TestMessages.Marker, which identifies a frame and its place
    /// in the order. The cast throws if another kind of message was delivered.
    /// </summary>
    private static int ServerTime(GameMsgBase message) => ((GameMsg_HeartBeatRequest)message).m_nServerTime;

    [Fact]
    public void The_encoder_writes_size_id_and_payload()
    {
        var writer = new WriteBuffer(64);
        Assert.Equal(EncodeResult.Ok, new GameMsg_C2S_GetRoleInfo { m_nRoleID = 9 }.Encode(writer));
        Assert.Equal(EncodeResult.Ok, new GameMsg_HeartBeatResponse().Encode(writer));

        // The first frame has size 8, four for the header and four for the role id; the second is
        // a bare header of size 4. They follow each other without padding.
        Assert.Equal("08000905" + "09000000" + "04000601", Convert.ToHexString(writer.GetWriteBuffer(), 0, writer.GetDataLen()));
    }

    [Fact]
    public void A_frame_that_does_not_fit_behind_others_leaves_the_writer_as_it_was()
    {
        // The first frame takes 8 of the 20 bytes, leaving 12, while the chat text alone needs 21.
        var writer = new WriteBuffer(20);
        Assert.True(new GameMsg_C2S_GetRoleInfo { m_nRoleID = 9 }.encodeMessage(writer));
        var chat = new GameMsg_C2S_Chat { m_strText = "too long for the rest" };

        Assert.Equal(EncodeResult.NoRoom, chat.Encode(writer));
        Assert.Equal(8, writer.GetDataLen());
        // A bare header needs only 4 of the 12 free bytes, yet it is refused: after NoRoom the
        // writer takes nothing more until Clear, so a later frame cannot overtake the refused one.
        Assert.False(new GameMsg_HeartBeatResponse().encodeMessage(writer));
        Assert.Equal(8, writer.GetDataLen());

        writer.Clear();
        // The same message now meets an empty buffer and still does not fit, so the answer is
        // TooLarge rather than NoRoom. This result does not block the frame that follows.
        Assert.Equal(EncodeResult.TooLarge, chat.Encode(writer));
        Assert.Equal(0, writer.GetDataLen());
        Assert.True(new GameMsg_HeartBeatResponse().encodeMessage(writer));
    }

    [Theory]
    [InlineData(65536, 65536 - 18)]
    [InlineData(70000, 65536 - 18)]
    [InlineData(70000, 69000)]
    public void A_frame_longer_than_the_size_field_can_express_is_too_large_and_blocks_nothing(int capacity, int textBytes)
    {
        var writer = new WriteBuffer(capacity);
        Assert.True(new GameMsg_HeartBeatResponse().encodeMessage(writer));
        writer.Clear();
        // A chat frame has 18 bytes besides its text, so 65536 - 18 characters make a frame of
        // 65536, one more than two bytes can hold. The larger capacities show that the size field
        // sets the limit even where the buffer has room.
        var chat = new GameMsg_C2S_Chat { m_strText = new string('x', textBytes) };

        var result = chat.Encode(writer);

        Assert.Equal(EncodeResult.TooLarge, result);
        Assert.Equal(0, writer.GetDataLen());
        Assert.Equal(EncodeResult.Ok, new GameMsg_HeartBeatResponse().Encode(writer));
        Assert.Equal("04000601", Convert.ToHexString(writer.GetWriteBuffer(), 0, writer.GetDataLen()));
    }

    [Fact]
    public void The_longest_expressible_frame_is_sent()
    {
        var writer = new WriteBuffer(65536);
        // One character fewer than the shortest refused text gives exactly 65535, written as FFFF
        // in the size field.
        var chat = new GameMsg_C2S_Chat { m_strText = new string('x', 65535 - 18) };

        Assert.Equal(EncodeResult.Ok, chat.Encode(writer));
        Assert.Equal(65535, writer.GetDataLen());
        Assert.Equal("FFFF0103", Convert.ToHexString(writer.GetWriteBuffer(), 0, 4));
    }

    [Fact]
    public void A_factory_registered_again_for_an_id_replaces_the_first()
    {
        var replaced = 0;
        // The map already has a factory for this id from the constructor, so the counter shows
        // whether the later registration is the one used.
        map.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_HeartBeatRequest, () =>
        {
            replaced++;
            return GameMsg_HeartBeatRequest.CreateMsg();
        });

        Decode(map, received, TestMessages.Marker(3));

        Assert.Equal(1, replaced);
        Assert.Equal([3], received.Select(ServerTime));
    }

    [Fact]
    public void Two_frames_in_one_receive_are_both_decoded_in_order()
    {
        Decode(map, received, [.. TestMessages.Marker(1), .. TestMessages.Marker(2)]);

        Assert.Equal([1, 2], received.Select(ServerTime));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(7)]
    public void A_frame_split_over_two_receives_waits_at_its_start_and_decodes_after_the_second(int split)
    {
        byte[] frame = TestMessages.Marker(5);
        var reader = new ReadBuffer(64);
        // Splits 1 to 3 cut the header, 4 ends exactly after it, and 7 leaves the eight-byte frame
        // one byte short.
        reader.Append(frame.AsSpan(0, split));

        map.HandleMsg(reader);
        Assert.Empty(received);
        // An incomplete frame must not be consumed, not even its header, because decoding restarts
        // from the size field once the rest arrives.
        Assert.Equal(0, reader.GetReadPos());

        reader.Settle();
        reader.Append(frame.AsSpan(split));
        map.HandleMsg(reader);

        Assert.Equal(5, ServerTime(Assert.Single(received)));
        Assert.Empty(Errors(drain));
    }

    [Fact]
    public void A_size_below_four_skips_two_bytes()
    {
        // A size of 2 cannot cover the header, so there is no frame to skip by. Only the size
        // field is passed over, and decoding resumes at the marker behind it.
        Decode(map, received, [0x02, 0x00, .. TestMessages.Marker(3)]);

        Assert.Equal(3, ServerTime(Assert.Single(received)));
    }

    [Fact]
    public void A_frame_of_size_four_is_a_message_with_an_empty_payload()
    {
        Decode(map, received, Frame((ushort)GameMsgType.MSG_S2C_StartDancing, []));

        var message = Assert.IsType<GameMsg_S2C_StartDancing>(Assert.Single(received));
        // The message records the payload size, without the four header bytes that the frame's
        // size field counts.
        Assert.Equal(0, message.m_nMsgSize);
    }

    [Theory]
    [InlineData(263)]
    [InlineData(264)]
    [InlineData(1553)]
    [InlineData(5120)]
    [InlineData(11014)]
    [InlineData(11030)]
    public void A_frame_with_an_unregistered_id_is_skipped_whole(int id)
    {
        var stranger = Frame((ushort)id, [1, 2, 3, 4, 5]);
        Decode(map, received, [.. TestMessages.Marker(1), .. stranger, .. TestMessages.Marker(2)]);

        // The second marker arrives only if the decoder advances by the stranger's full size of 9,
        // header included, although nothing can read its payload.
        Assert.Equal([1, 2], received.Select(ServerTime));
        Assert.Equal([$"Parse message type failed, Message Type = {id}"], Errors(drain));
    }

    [Fact]
    public void A_decoder_that_reads_too_much_loses_its_frame_but_not_the_next()
    {
        var bad = Frame(TestMessages.OverReadId, [9, 9, 9]);
        Decode(map, received, [.. bad, .. TestMessages.Marker(7)]);

        Assert.Equal(7, ServerTime(Assert.Single(received)));
        // The frame starts at 0 and is 7 bytes long, but its decoder stopped at 9, two bytes
        // inside the marker. The next frame is found from start plus size, not from where the
        // decoder stopped.
        Assert.Equal([$"handleZkMsg position error, pos = 9, read pos = 0, size = 7, id = {TestMessages.OverReadId}"], Errors(drain));
    }

    [Fact]
    public void A_decoder_that_reads_too_little_loses_its_frame_but_not_the_next()
    {
        var bad = Frame(TestMessages.UnderReadId, [9, 9, 9]);
        Decode(map, received, [.. TestMessages.Marker(1), .. bad, .. TestMessages.Marker(8)]);

        Assert.Equal([1, 8], received.Select(ServerTime));
        // Here the frame starts at 8, behind the first marker, and should end at 15, but the
        // decoder stopped at 14. Continuing from there would misread the next header.
        Assert.Equal([$"handleZkMsg position error, pos = 14, read pos = 8, size = 7, id = {TestMessages.UnderReadId}"], Errors(drain));
    }

    [Theory]
    [InlineData(TestMessages.FailId)]
    [InlineData(TestMessages.ThrowId)]
    public void A_decoder_that_fails_or_throws_loses_only_its_frame(ushort id)
    {
        Decode(map, received, [.. Frame(id, [1, 2]), .. TestMessages.Marker(4)]);

        Assert.Equal(4, ServerTime(Assert.Single(received)));
        // The logged size is that of the whole frame, 4 + 2. Contains is used so that other error
        // records may stand beside this one.
        Assert.Contains($"Decode message failed, Message Type = {id}, size = 6", Errors(drain));
    }

    [Fact]
    public void Frames_that_throw_among_good_ones_in_one_receive_lose_only_themselves()
    {
        Decode(map, received, [
            .. TestMessages.Marker(1), .. Frame(TestMessages.ThrowId, [1]), .. TestMessages.Marker(2),
            .. Frame(TestMessages.ThrowId, [1, 2, 3]), .. Frame(TestMessages.ThrowId, []), .. TestMessages.Marker(3)]);

        Assert.Equal([1, 2, 3], received.Select(ServerTime));
        Assert.Equal(
            [$"Decode message failed, Message Type = {TestMessages.ThrowId}, size = 5",
             $"Decode message failed, Message Type = {TestMessages.ThrowId}, size = 7",
             $"Decode message failed, Message Type = {TestMessages.ThrowId}, size = 4"],
            Errors(drain).Where(e => e.StartsWith("Decode message failed", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_decoder_step_drops_a_throwing_frame_and_asks_for_the_next()
    {
        var reader = new ReadBuffer(64);
        reader.Append([.. Frame(TestMessages.ThrowId, [1, 2]), .. TestMessages.Marker(5)]);

        // True means that decoding can go on, not that a message was delivered: the dropped frame
        // returns it too, with the read position moved past its 6 bytes.
        Assert.True(map.deCodeMsg(reader));
        Assert.Equal(6, reader.GetReadPos());
        Assert.True(map.deCodeMsg(reader));
        Assert.Equal(5, ServerTime(Assert.Single(received)));
    }

    [Fact]
    public void A_receiver_that_throws_is_not_taken_for_a_broken_frame()
    {
        map.Received = _ => throw new InvalidOperationException("queue closed");
        var reader = new ReadBuffer(64);
        reader.Append(TestMessages.Marker(1));

        // An exception from the receiver must reach the caller of HandleMsg unchanged, unlike one
        // from a message decoder, which costs a frame and is logged.
        Assert.Equal("queue closed", Assert.Throws<InvalidOperationException>(() => map.HandleMsg(reader)).Message);
        Assert.DoesNotContain(Errors(drain), e => e.StartsWith("Decode message", StringComparison.Ordinal));
    }

    [Fact]
    public void A_list_count_far_beyond_the_frame_is_reported_once_and_costs_only_its_frame()
    {
        // The count claims 65535 entries, but the frame ends right after it.
        var liar = Frame((ushort)GameMsgType.MSG_S2C_FriendList, [0xFF, 0xFF]);
        Decode(map, received, [.. liar, .. TestMessages.Marker(6)]);

        Assert.Equal(6, ServerTime(Assert.Single(received)));
        var errors = Errors(drain);
        // One record comes from the failed read and one from the position check. An error for each
        // claimed entry would flood the log, and the zero dropped count confirms that no record is
        // missing from these two.
        Assert.Equal(2, errors.Count);
        Assert.StartsWith("ReadBuffer ", errors[0]);
        Assert.StartsWith("handleZkMsg position error, pos = ", errors[1]);
        Assert.Equal(0, CTrace.Instance.DroppedCount);
    }

    [Fact]
    public void Every_received_frame_is_noted_at_debug_level_by_id_and_name()
    {
        Decode(map, received, [.. TestMessages.Marker(1), .. Frame(8, [])]);

        var notes = drain().Where(r => r.Level == ETracerLevel.DEBUG).Select(r => r.Text).ToList();
        // The note is written for an id without a factory too. Id 8 has no name in the enum, so
        // its number appears twice.
        Assert.Equal(
            ["Receive Message. Message Type = 261,MSG_ACCOUNT_HeartBeatRequest, size : 8", "Receive Message. Message Type = 8,8, size : 4"],
            notes);
    }

    [Fact]
    public void Above_debug_level_nothing_is_noted_for_good_frames()
    {
        CTrace.Instance.Level = ETracerLevel.WARN;
        Decode(map, received, TestMessages.Marker(1));
        // The log was started before the map was built, so this also requires that registering the
        // messages wrote nothing.
        Assert.Empty(drain());
    }
}
