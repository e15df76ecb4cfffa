using System.Buffers.Binary;
using System.Text;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// Little-endian writer of the protocol's primitives. The first write that does not fit sets
/// <see cref="isOverflow"/> and writes nothing; every later write is refused too until <see cref="Clear"/>.
/// </summary>
public class WriteBuffer : BufferData
{
    protected bool isOverflow;

    public WriteBuffer(int capacity) : base(capacity)
    {
    }

    public bool IsOverflow => isOverflow;

    /// <summary>The storage; the bytes to send are those from 0 to <see cref="GetDataLen"/>.</summary>
    public byte[] GetWriteBuffer() => orgBuffer;

    /// <summary>Bytes written so far.</summary>
    public int GetDataLen() => curPos;

    /// <summary>Moves the write position back or forward inside the written frame (the frame encoder uses it).</summary>
    internal void SetPosition(int position) => curPos = position;

    public override void Clear()
    {
        base.Clear();
        isOverflow = false;
    }

    public void PutByte(byte value)
    {
        if (Reserve(1))
        {
            orgBuffer[curPos++] = value;
        }
    }

    public void PutBool(bool value) => PutByte(value ? (byte)1 : (byte)0);

    public void PutShort(short value)
    {
        if (Reserve(2))
        {
            BinaryPrimitives.WriteInt16LittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 2;
        }
    }

    public void PutUShort(ushort value)
    {
        if (Reserve(2))
        {
            BinaryPrimitives.WriteUInt16LittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 2;
        }
    }

    public void PutInt(int value)
    {
        if (Reserve(4))
        {
            BinaryPrimitives.WriteInt32LittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 4;
        }
    }

    public void PutUInt(uint value)
    {
        if (Reserve(4))
        {
            BinaryPrimitives.WriteUInt32LittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 4;
        }
    }

    public void PutLong(long value)
    {
        if (Reserve(8))
        {
            BinaryPrimitives.WriteInt64LittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 8;
        }
    }

    public void PutFloat(float value)
    {
        if (Reserve(4))
        {
            BinaryPrimitives.WriteSingleLittleEndian(orgBuffer.AsSpan(curPos), value);
            curPos += 4;
        }
    }

    /// <summary>A text as its UTF-8 byte count (low 16 bits) and the bytes; an empty or missing text is the count 0.</summary>
    public void PutString(string? value)
    {
        if (string.IsNullOrEmpty(value))
        {
            PutUShort(0);
            return;
        }
        int count = Encoding.UTF8.GetByteCount(value);
        PutUShort((ushort)count);
        if (Reserve(count))
        {
            curPos += Encoding.UTF8.GetBytes(value, orgBuffer.AsSpan(curPos, count));
        }
    }

    /// <summary>Raw bytes with no count before them.</summary>
    public void PutBytes(ReadOnlySpan<byte> bytes)
    {
        if (Reserve(bytes.Length))
        {
            bytes.CopyTo(orgBuffer.AsSpan(curPos));
            curPos += bytes.Length;
        }
    }

    private bool Reserve(int width)
    {
        if (isOverflow || maxBufferLen - curPos < width)
        {
            isOverflow = true;
            return false;
        }
        return true;
    }
}
