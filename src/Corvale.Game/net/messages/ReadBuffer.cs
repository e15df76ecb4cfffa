using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// Little-endian reader of the protocol's primitives. The connection receives into the storage and reports the
/// bytes with <see cref="AddReceived"/>; the frame decoder reads them and <see cref="Settle"/> moves a partial
/// frame to the front. Getters are bounded by the storage, not by the data end: a read that runs into bytes not
/// yet received returns what the storage holds, and the decoder's frame-length check drops the message.
/// </summary>
public class ReadBuffer : BufferData
{
    protected int curReadPos;

    // Only the first read past the storage is logged per frame: a garbage list count of 65,535 would otherwise
    // log a million lines for one six-byte frame.
    /// <summary>
    /// Where an over-read is reported (a format with one argument, and the detail). The codec sits below the
    /// network layer, which routes this into its trace log; until then it goes to the engine log.
    /// </summary>
    public static Action<string, string> OverrunSink { get; set; } = LogOverrun;

    static ReadBuffer() => ResettableState.Register(static () => OverrunSink = LogOverrun);

    private static void LogOverrun(string text, string detail) => Log.Error(string.Format(text, detail));

    private bool overrunReported;

    // The texts of recent short strings, so that names and words the stream repeats cost no new string each time.
    // Only a receive buffer of its own keeps one; a reader over a given array reads one message and goes.
    private readonly ShortTextCache? texts;

    public ReadBuffer(int capacity) : base(capacity)
    {
        texts = new ShortTextCache();
    }

    public ReadBuffer(byte[] buffer) : base(buffer)
    {
    }

    /// <summary>The storage the connection receives into, from <see cref="GetDataLen"/> on.</summary>
    public byte[] GetRealBuffer() => orgBuffer;

    /// <summary>End of the received data.</summary>
    public int GetDataLen() => curPos;

    public int GetReadPos() => curReadPos;

    public int Remaining() => curPos - curReadPos;

    /// <summary>
    /// How many of <paramref name="count"/> items, each at least <paramref name="itemWidth"/> bytes on the wire, the
    /// received bytes after the read position can hold: the room a collection may make before reading them.
    /// </summary>
    public int Holds(int count, int itemWidth) => Math.Min(count, Math.Max(0, curPos - curReadPos) / itemWidth);

    /// <summary>Moves the read position, clamped to 0 .. data end.</summary>
    public void SetPostion(int position) => curReadPos = Math.Clamp(position, 0, curPos);

    /// <summary>Marks <paramref name="count"/> bytes received into the storage at the data end.</summary>
    public void AddReceived(int count)
    {
        if (count < 0 || count > maxBufferLen - curPos)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, "Received more bytes than the reader has room for.");
        }
        curPos += count;
    }

    /// <summary>Copies as many of <paramref name="data"/> as fit to the data end and returns how many that was.</summary>
    public int Append(ReadOnlySpan<byte> data)
    {
        int count = Math.Min(data.Length, maxBufferLen - curPos);
        data[..count].CopyTo(orgBuffer.AsSpan(curPos));
        curPos += count;
        return count;
    }

    /// <summary>Drops the bytes already read: the unread rest moves to the front of the storage.</summary>
    public void Settle()
    {
        if (curPos <= 0)
        {
            return;
        }
        if (curReadPos >= curPos)
        {
            Clear();
            return;
        }
        int unread = curPos - curReadPos;
        orgBuffer.AsSpan(curReadPos, unread).CopyTo(orgBuffer);
        curPos = unread;
        curReadPos = 0;
    }

    public override void Clear()
    {
        base.Clear();
        curReadPos = 0;
        overrunReported = false;
    }

    /// <summary>Called by the frame decoder before each frame, so that each bad frame is reported once.</summary>
    internal void BeginFrame() => overrunReported = false;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public byte GetByte()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 1))
        {
            Fail("ReadBuffer GetByte exception = {0}", 1);
            return 0;
        }
        curReadPos = pos + 1;
        return At(buffer, pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool GetBool() => GetByte() != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public short GetShort()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 2))
        {
            Fail("ReadBuffer GetShort exception = {0}", 2);
            return 0;
        }
        curReadPos = pos + 2;
        return Value<short>(pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public ushort GetUShort()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 2))
        {
            Fail("ReadBuffer GetUShort exception = {0}", 2);
            return 0;
        }
        curReadPos = pos + 2;
        return Value<ushort>(pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int GetInt()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 4))
        {
            Fail("ReadBuffer GetInt exception = {0}", 4);
            return 0;
        }
        curReadPos = pos + 4;
        return Value<int>(pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint GetUInt()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 4))
        {
            Fail("ReadBuffer GetUInt exception = {0}", 4);
            return 0;
        }
        curReadPos = pos + 4;
        return Value<uint>(pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public long GetInt64()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 8))
        {
            Fail("ReadBuffer GetInt64 exception = {0}", 8);
            return 0;
        }
        curReadPos = pos + 8;
        return Value<long>(pos);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public float GetFloat()
    {
        int pos = curReadPos;
        byte[] buffer = orgBuffer;
        if (!Fits(buffer, pos, 4))
        {
            Fail("ReadBuffer GetFloat exception = {0}", 4);
            return 0;
        }
        curReadPos = pos + 4;
        return BitConverter.Int32BitsToSingle(Value<int>(pos));
    }

    // Each getter makes one bounds check of its own, against the storage (a position below 0 fails it too), and then
    // reads the value in place, with none of the span's checks behind it.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool Fits(byte[] buffer, int pos, int width) => (ulong)(uint)pos + (uint)width <= (uint)buffer.Length;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static ref byte At(byte[] buffer, int pos) => ref Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(buffer), pos);

    /// <summary>
    /// Reserves the next <paramref name="width"/> bytes for the <c>...At</c> readers when the storage holds them all:
    /// true with <paramref name="at"/> their start and the read position past them; false, with nothing moved, when
    /// it does not (the decoder then reads them one getter at a time, each failing on its own).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool TryTake(int width, out int at)
    {
        at = curReadPos;
        if (!Fits(orgBuffer, at, width))
        {
            return false;
        }
        curReadPos = at + width;
        return true;
    }

    // Readers of a run of values that TryTake reserved: a place is always inside the run, so it needs no check.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal byte ByteAt(int place) => At(orgBuffer, place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal bool BoolAt(int place) => At(orgBuffer, place) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal short ShortAt(int place) => Value<short>(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal ushort UShortAt(int place) => Value<ushort>(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal int IntAt(int place) => Value<int>(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal uint UIntAt(int place) => Value<uint>(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal long Int64At(int place) => Value<long>(place);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal float FloatAt(int place) => BitConverter.Int32BitsToSingle(Value<int>(place));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private T Value<T>(int place) where T : unmanaged, IBinaryInteger<T>
    {
        T value = Unsafe.ReadUnaligned<T>(ref At(orgBuffer, place));
        return BitConverter.IsLittleEndian ? value : Reversed(value);
    }

    private static T Reversed<T>(T value) where T : unmanaged, IBinaryInteger<T>
    {
        Span<byte> bytes = stackalloc byte[Unsafe.SizeOf<T>()];
        value.WriteLittleEndian(bytes);
        return T.ReadBigEndian(bytes, isUnsigned: false);
    }

    /// <summary>A text: uint16 count of UTF-8 bytes, then the bytes.</summary>
    public string GetPerfixString() => ReadText("ReadBuffer GetPerfixString exception = {0}");

    /// <summary>A text like <see cref="GetPerfixString"/>; a count of 0 gives the empty text at once.</summary>
    public string GetUTF8String() => ReadText("ReadBuffer GetUTF8String exception = {0}");

    /// <summary>
    /// A counted blob, checked against the data end: nothing is returned (and nothing consumed) when at most one
    /// byte remains; nothing is returned, with the count consumed, when the count is 0 or more than remains.
    /// </summary>
    public byte[]? GetFixLenBytes()
    {
        if (curPos - curReadPos <= 1)
        {
            return null;
        }
        int count = GetUShort();
        if (count == 0 || curPos - curReadPos < count)
        {
            return null;
        }
        byte[] bytes = orgBuffer.AsSpan(curReadPos, count).ToArray();
        curReadPos += count;
        return bytes;
    }

    /// <summary>
    /// Fills <paramref name="target"/> with raw bytes that have no count before them (the 16-byte password digest),
    /// checked against the data end: false, with nothing consumed, when fewer bytes remain.
    /// </summary>
    public bool GetBytes(Span<byte> target)
    {
        if (curPos - curReadPos < target.Length)
        {
            return false;
        }
        orgBuffer.AsSpan(curReadPos, target.Length).CopyTo(target);
        curReadPos += target.Length;
        return true;
    }

    private string ReadText(string failText)
    {
        int count = GetUShort();
        if (count == 0)
        {
            return string.Empty;
        }
        if (maxBufferLen - curReadPos < count)
        {
            Fail(failText, count);
            return string.Empty;
        }
        var bytes = orgBuffer.AsSpan(curReadPos, count);
        string text = texts is not null && count <= ShortTextCache.MaxBytes ? texts.Get(bytes) : Encoding.UTF8.GetString(bytes);
        curReadPos += count;
        return text;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void Fail(string text, int width)
    {
        if (overrunReported)
        {
            return;
        }
        overrunReported = true;
        OverrunSink(text, $"{width} bytes needed at {curReadPos}, storage ends at {maxBufferLen}");
    }
}
