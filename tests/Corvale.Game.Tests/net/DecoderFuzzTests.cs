/*
 * Feed plays the part of the socket: it appends a chunk, lets the map handle the complete frames,
 * and settles the reader before the next chunk. The handlers set up in the constructor add the
 * decoded messages to received, which the tests compare with the types from ValidStream or with a
 * marker frame. Tests that make several runs and check received clear it before each one.
 */
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using static Corvale.Game.Tests.Net.ProtocolKit;

namespace Corvale.Game.Tests.Net;

/// <summary>
/// Random and mutated streams into the frame decoder, with fixed seeds and bounded sizes: nothing escapes, the
/// decoder always finishes, and a valid frame after frame-aligned garbage is still decoded.
/// </summary>
public class DecoderFuzzTests
{
    private readonly List<GameMsgBase> received = [];
    private readonly MsgMap map;

    public DecoderFuzzTests()
    {
        FreshTrace();
        map = MapWithAllReplies(received);
        TestMessages.Register(map);
    }

    /// <summary>
    /// Ids of known replies and of the test messages carry random payloads into actual decoders;
    /// purely random ids would mostly end as unregistered.
    /// </summary>
    private static readonly ushort[] InterestingIds =
        [.. ReplyCases.All.Select(c => Create(c.Class).MsgId), 264, 1537, 1553, 7172, 11014, 11030, 0, 1, 2, 0xFFFF,
         TestMessages.OverReadId, TestMessages.UnderReadId, TestMessages.FailId, TestMessages.ThrowId];

    /// <summary>Every reply of the tables, one after the other: a stream the decoder must read whole.</summary>
    private static byte[] ValidStream(out List<Type> types, int every = 1)
    {
        var stream = new List<byte>();
        types = [];
        for (int i = 0; i < ReplyCases.All.Length; i += every)
        {
            var (name, script) = ReplyCases.All[i];
            stream.AddRange(Frame(Create(name).MsgId, WireScript.Bytes(script)));
            types.Add(MessageType(name));
        }
        return [.. stream];
    }

    private void Feed(ReadBuffer reader, ReadOnlySpan<byte> stream, Func<int> chunk)
    {
        int pos = 0;
        int idle = 0;
        while (pos < stream.Length)
        {
            int room = reader.GetCapability();
            // Without this check a full reader would accept zero bytes in each round and the loop
            // would not end.
            Assert.True(room > 0, "the reader is full and the decoder makes no progress");
            int n = Math.Min(Math.Min(chunk(), stream.Length - pos), room);
            // A chunk of zero bytes is allowed, as an empty receive, but a thousand in a row count
            // as a hang.
            idle = n == 0 ? idle + 1 : 0;
            Assert.True(idle < 1000);
            reader.Append(stream.Slice(pos, n));
            pos += n;
            map.HandleMsg(reader);
            // Settling frees the room of the handled bytes and keeps a partial frame at the front
            // for the next chunk.
            reader.Settle();
        }
    }

    [Fact]
    public void A_valid_stream_split_at_any_byte_decodes_the_same()
    {
        byte[] stream = ValidStream(out var types, every: 4);
        // Splits at 0 and at the full length are included, where one part is empty. Both parts go
        // through the same reader, so a frame cut in two must wait there.
        for (int split = 0; split <= stream.Length; split++)
        {
            received.Clear();
            var reader = new ReadBuffer(65536);
            Feed(reader, stream.AsSpan(0, split), () => int.MaxValue);
            Feed(reader, stream.AsSpan(split), () => int.MaxValue);

            Assert.Equal(types, received.Select(m => m.GetType()));
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void A_valid_stream_in_pieces_of_0_to_3_bytes_decodes_the_same(int seed)
    {
        byte[] stream = ValidStream(out var types);
        var random = new Random(seed);

        Feed(new ReadBuffer(65536), stream, () => random.Next(0, 4));

        Assert.Equal(types, received.Select(m => m.GetType()));
    }

    [Fact]
    public void Frame_aligned_garbage_never_swallows_the_valid_frame_after_it()
    {
        // Garbage causes many errors, and this level keeps those below FATAL out of the log.
        CTrace.Instance.Level = ETracerLevel.FATAL;
        // The reader is shared by the 200 runs, so bytes left by one would damage the next; the
        // last assertion in the loop rules that out.
        var reader = new ReadBuffer(65536);
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            var stream = new List<byte>();
            int pieces = random.Next(1, 12);
            for (int p = 0; p < pieces; p++)
            {
                if (random.Next(6) == 0)
                {
                    // This is a bare size of 0 to 3, smaller than the four bytes of size and id.
                    // The decoder must step over exactly these two bytes to stay aligned.
                    stream.AddRange([(byte)random.Next(0, 4), 0]);
                    continue;
                }
                var payload = new byte[random.Next(0, 96)];
                random.NextBytes(payload);
                ushort id = random.Next(4) == 0 ? (ushort)random.Next(0, 65536) : InterestingIds[random.Next(InterestingIds.Length)];
                stream.AddRange(Frame(id, payload));
            }
            // The marker carries the seed as its server time, so the last message can be matched
            // to this run.
            stream.AddRange(TestMessages.Marker(seed));
            received.Clear();

            bool small = random.Next(2) == 0;
            Feed(reader, stream.ToArray(), () => small ? random.Next(0, 4) : random.Next(1, 700));

            var last = Assert.IsType<GameMsg_HeartBeatRequest>(received[^1]);
            Assert.Equal(seed, last.m_nServerTime);
            Assert.Equal(0, reader.GetDataLen());
        }
    }

    [Fact]
    public void Random_and_mutated_streams_never_escape_the_decoder()
    {
        CTrace.Instance.Level = ETracerLevel.FATAL;
        byte[] valid = ValidStream(out _);
        for (int seed = 0; seed < 200; seed++)
        {
            var random = new Random(seed);
            byte[] stream;
            if (seed % 2 == 0)
            {
                stream = new byte[random.Next(0, 4096)];
                random.NextBytes(stream);
            }
            else
            {
                // The clone keeps the valid stream intact for later seeds. Between 1 and 19 random
                // writes follow, and some may hit the same byte or leave it unchanged.
                stream = (byte[])valid.Clone();
                for (int m = random.Next(1, 20); m > 0; m--)
                {
                    stream[random.Next(stream.Length)] = (byte)random.Next(256);
                }
            }

            var reader = new ReadBuffer(65536);
            Feed(reader, stream, () => random.Next(0, 1024));
            // A damaged size can claim up to 65,535 bytes, so an unfinished frame may remain at
            // the end. Staying within that limit leaves at least one free byte in the reader.
            Assert.True(reader.GetDataLen() <= 65535);
        }
    }
}
