using System.Buffers.Binary;
using BenchmarkDotNet.Attributes;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;

namespace Corvale.Bench.Net;

/// <summary>
/// Frame decode and encode throughput against a loop that only walks the frame headers of the same bytes.
/// Goals: decoding a frame costs at most ten header walks of it and at least 5 million frames a second, allocating
/// nothing beyond the decoded messages and their strings and lists (the bytes the messages' own decoders take, measured
/// frame by frame in the set-up); encoding allocates nothing. Per-frame figures: each operation is one frame. Each run
/// times the header walk beside the decode in the same invocation, and checks that every frame was decoded; the set-up
/// checks that every decoded message encodes back to its frame's bytes.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(warmupCount: 3, iterationCount: 8)]
public class ProtocolCodecBench
{
    private const int StreamFrames = 8192;
    private const int BatchRequests = 4096;
    private const int ReceiveSize = 16384;

    private byte[] stream = [];
    private ReadBuffer reader = null!;
    private MsgMap map = null!;
    private int decoded;

    /// <summary>The most a decoded frame may cost, in header walks of the same frame.</summary>
    public const double DecodeWalks = 10;

    /// <summary>At least 5 million frames a second each way.</summary>
    public const double GoalMicroseconds = 0.2;

    private long messageBytes;
    private readonly List<double> walks = [];

    /// <summary>Fails the run when the median decode missed its goals (see <see cref="BenchGoal.Verdict"/>).</summary>
    [GlobalCleanup]
    public void Verdict()
    {
        if (walks.Count > 0)
        {
            walks.Sort();
            var median = walks[walks.Count / 2];
            walks.Clear();
            Console.WriteLine($"// goal decode: median {median:F1} header walks of the same bytes (goal {DecodeWalks})");
            BenchGoal.Check(median <= DecodeWalks, $"decoding took {median:F1} header walks of the same bytes (goal {DecodeWalks})");
        }

        BenchGoal.Verdict();
    }

    private GameMsgBase[] batch = [];
    private WriteBuffer writer = null!;
    private byte[] encodedBatch = [];

    [GlobalSetup]
    public void Setup()
    {
        CTrace.Instance.Level = ETracerLevel.WARN;
        map = new MsgMap(_ => decoded++);
        // Registered as the dispatchers register them.
        map.AddMsgConstructer(GameMsgType.MSG_ACCOUNT_HeartBeatRequest, static () => GameMsg_HeartBeatRequest.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_ChatRes, static () => GameMsg_S2C_ChatRes.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_ChangeRoomRoleStateSuc, static () => GameMsg_S2C_ChangeRoomRoleStateSuc.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_SyncRoundScore, static () => GameMsg_S2C_SyncRoundScore.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_NotifyPlayerMoveTo, static () => GameMsg_S2C_NotifyPlayerMoveTo.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_Item_UseRes, static () => GameMsg_S2C_Item_UseRes.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_PreparingProgress, static () => GameMsg_S2C_PreparingProgress.CreateMsg());
        map.AddMsgConstructer(GameMsgType.MSG_S2C_UpdateRoomEquipedItems, static () => GameMsg_S2C_UpdateRoomEquipedItems.CreateMsg());
        reader = new ReadBuffer(65536);
        stream = RecordStream();
        CheckContent();

        batch = RequestBatch();
        writer = new WriteBuffer(65536);
        encodedBatch = EncodeBatchOnce();
        messageBytes = MessageBytes();
        BenchGoal.Warm(() =>
        {
            Decode();
            WalkHeaders(stream);
            Encode();
        });
    }

    /// <summary>
    /// Every frame of the stream, decoded by the same receive path the runs time, is a message that encodes back to
    /// the very bytes of its frame, in the stream's order.
    /// </summary>
    private void CheckContent()
    {
        var kept = new List<GameMsgBase>();
        var counting = map.Received;
        map.Received = kept.Add;
        Decode();
        map.Received = counting;

        var again = new WriteBuffer(65536);
        int pos = 0;
        foreach (var message in kept)
        {
            again.Clear();
            BenchGoal.Check(message.Encode(again) == EncodeResult.Ok, $"{message.Type} did not encode again");
            int size = again.GetDataLen();
            BenchGoal.Check(pos + size <= stream.Length && again.GetWriteBuffer().AsSpan(0, size).SequenceEqual(stream.AsSpan(pos, size)),
                $"the frame at byte {pos} decoded to a {message.Type} of other content");
            pos += size;
        }
        BenchGoal.Check(kept.Count == StreamFrames && pos == stream.Length, $"{kept.Count} of {StreamFrames} frames came out of the stream");
    }

    /// <summary>What the messages' own decoders allocate for the stream: each frame decoded straight by its message.</summary>
    private long MessageBytes()
    {
        var one = new ReadBuffer(65536);
        long total = 0;
        for (var round = 0; round < 2; round++)
        {
            total = 0;
            var pos = 0;
            while (pos < stream.Length)
            {
                int size = BinaryPrimitives.ReadUInt16LittleEndian(stream.AsSpan(pos));
                ushort id = BinaryPrimitives.ReadUInt16LittleEndian(stream.AsSpan(pos + 2));
                one.Clear();
                one.Append(stream.AsSpan(pos, size));
                one.GetUShort();
                one.GetUShort();
                var factory = map.MsgConsDic[id];
                var before = GC.GetAllocatedBytesForCurrentThread();
                var message = factory();
                message.SetSize(size);
                one.BeginFrame();
                var whole = message.decodeMessage(one);
                // Counted before the check, whose text would otherwise be allowed as if a decoder had made it.
                total += GC.GetAllocatedBytesForCurrentThread() - before;
                BenchGoal.Check(whole, $"frame {id} did not decode");
                pos += size;
            }
        }

        return total;
    }

    // What a busy room sends a client: heartbeats, chat lines, state changes, scores, moves, replies.
    private byte[] RecordStream()
    {
        var w = new WriteBuffer(1 << 22);
        for (int i = 0; i < StreamFrames; i++)
        {
            switch (i % 8)
            {
                case 0: Frame(w, 261, f => f.PutInt(i)); break;
                case 1:
                    Frame(w, 770, f =>
                    {
                        f.PutByte(3); f.PutBool(false); f.PutByte(0); f.PutByte(2); f.PutByte(1); f.PutByte(4);
                        f.PutUInt(70000 + (uint)i); f.PutByte(1); f.PutByte(2); f.PutUShort(40); f.PutByte(3); f.PutUInt(7);
                        f.PutString("Dancer"); f.PutString("see you on the floor");
                    });
                    break;
                case 2: Frame(w, 5157, f => { f.PutShort(2); f.PutByte(2); }); break;
                case 3: Frame(w, 5176, f => { f.PutUInt(70001); f.PutUShort(3); f.PutByte(5); f.PutUShort(40); f.PutInt(12345); }); break;
                case 4:
                    Frame(w, 5166, f =>
                    {
                        f.PutUShort(1); f.PutUInt(70002); f.PutFloat(1); f.PutFloat(0); f.PutFloat(2); f.PutFloat(90);
                    });
                    break;
                case 5: Frame(w, 1795, f => f.PutUInt(0)); break;
                case 6: Frame(w, 5171, f => { f.PutUInt(70003); f.PutByte(60); }); break;
                case 7: Frame(w, 11011, f => { f.PutUInt(70004); f.PutUShort(3); f.PutUInt(1); f.PutUInt(2); f.PutUInt(3); }); break;
            }
        }
        return w.GetWriteBuffer().AsSpan(0, w.GetDataLen()).ToArray();
    }

    private static void Frame(WriteBuffer w, ushort id, Action<WriteBuffer> payload)
    {
        int start = w.GetDataLen();
        w.PutUShort(0);
        w.PutUShort(id);
        payload(w);
        int end = w.GetDataLen();
        BinaryPrimitives.WriteUInt16LittleEndian(w.GetWriteBuffer().AsSpan(start), (ushort)(end - start));
    }

    private static GameMsgBase[] RequestBatch()
    {
        var requests = new GameMsgBase[BatchRequests];
        for (int i = 0; i < requests.Length; i++)
        {
            requests[i] = (i % 8) switch
            {
                0 => new GameMsg_HeartBeatResponse(),
                1 => new GameMsg_C2S_Chat { m_nSenderRoleID = 70000, m_nChannel = 2, m_strText = "see you on the floor" },
                2 => new GameMsg_C2S_PlayerMoveTo { m_PlayerPosition = { m_fPosX = 1, m_fPosZ = 2, m_fAngle = 90 } },
                3 => new GameMsg_C2S_ChangeRoomRoleState { m_nNewState = 2 },
                4 => new GameMsg_C2S_GetRoomList { m_nRoomType = 2, m_bAll = true },
                5 => new GameMsg_C2S_PreparingProgress { m_nRate = 60 },
                6 => new GameMsg_C2S_Mail_Delete { m_listIDs = { 1, 2, 3 } },
                _ => new GameMsg_C2S_ExecuteAction { m_nActionID = 4, m_nTargetRoleID = 70001 },
            };
        }
        return requests;
    }

    private byte[] EncodeBatchOnce()
    {
        var all = new List<byte>();
        writer.Clear();
        foreach (var request in batch)
        {
            if (request.Encode(writer) == EncodeResult.NoRoom)
            {
                all.AddRange(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray());
                writer.Clear();
                request.Encode(writer);
            }
        }
        all.AddRange(writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray());
        return [.. all];
    }

    /// <summary>The stream decoded, held to its goals against a header walk of the same bytes timed beside it.</summary>
    [Benchmark(OperationsPerInvoke = StreamFrames)]
    public int DecodeStream()
    {
        var walkStarted = System.Diagnostics.Stopwatch.GetTimestamp();
        var walked = WalkHeaders(stream);
        var walk = System.Diagnostics.Stopwatch.GetElapsedTime(walkStarted).TotalSeconds;
        var goal = BenchGoal.Start();
        var count = Decode();
        var seconds = goal.Seconds;
        goal.Hold("decode", StreamFrames, GoalMicroseconds, messageBytes);
        BenchGoal.Check(count == StreamFrames && walked - (walked & 1) == StreamFrames, $"{count} of {StreamFrames} frames decoded");
        walks.Add(seconds / walk);
        return count;
    }

    private int Decode()
    {
        decoded = 0;
        reader.Clear();
        var bytes = stream.AsSpan();
        int pos = 0;
        while (pos < bytes.Length)
        {
            int n = Math.Min(Math.Min(ReceiveSize, bytes.Length - pos), reader.GetCapability());
            reader.Append(bytes.Slice(pos, n));
            pos += n;
            map.HandleMsg(reader);
            reader.Settle();
        }
        return decoded;
    }

    [Benchmark(OperationsPerInvoke = StreamFrames)]
    public int DecodeStreamWithDebugTrace()
    {
        CTrace.Instance.Level = ETracerLevel.DEBUG;
        int count = Decode();
        CTrace.Instance.Level = ETracerLevel.WARN;
        CTrace.Instance.update((_, _, _, _, _) => { });
        return count;
    }

    [Benchmark(OperationsPerInvoke = StreamFrames, Baseline = true)]
    public int WalkStreamHeaders() => WalkHeaders(stream);

    [Benchmark(OperationsPerInvoke = BatchRequests)]
    public int EncodeBatch()
    {
        var goal = BenchGoal.Start();
        var bytes = Encode();
        goal.Hold("encode", BatchRequests, GoalMicroseconds);
        BenchGoal.Check(bytes == encodedBatch.Length, $"{bytes} bytes encoded, not {encodedBatch.Length}");
        return bytes;
    }

    private int Encode()
    {
        int sent = 0;
        writer.Clear();
        foreach (var request in batch)
        {
            if (request.Encode(writer) == EncodeResult.NoRoom)
            {
                sent += writer.GetDataLen();
                writer.Clear();
                request.Encode(writer);
            }
        }
        return sent + writer.GetDataLen();
    }

    [Benchmark(OperationsPerInvoke = BatchRequests)]
    public int WalkBatchHeaders() => WalkHeaders(encodedBatch);

    private int WalkHeaders(byte[] bytes)
    {
        int frames = 0;
        int ids = 0;
        int pos = 0;
        while (pos + 4 <= bytes.Length)
        {
            int size = BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos));
            ids += BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(pos + 2));
            pos += size;
            frames++;
        }
        return frames + (ids & 1);
    }
}
