namespace Corvale.Game.Net.Messages;

/// <summary>Fixed-capacity byte storage shared by the protocol reader and writer; allocated once.</summary>
public class BufferData
{
    protected byte[] orgBuffer;
    protected int maxBufferLen;

    /// <summary>For a writer the bytes written so far; for a reader the end of the received data.</summary>
    protected int curPos;

    public BufferData(int capacity)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(capacity);
        orgBuffer = new byte[capacity];
        maxBufferLen = capacity;
    }

    public BufferData(byte[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        orgBuffer = buffer;
        maxBufferLen = buffer.Length;
    }

    public int GetCapability() => maxBufferLen - curPos;

    public byte[] GetOrgBuffer() => orgBuffer;

    public int GetMaxBufferLen() => maxBufferLen;

    public virtual void Clear()
    {
        Array.Clear(orgBuffer);
        curPos = 0;
    }
}
