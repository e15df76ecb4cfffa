namespace Corvale.Game.Net.Messages;

/// <summary>
/// Base of every protocol message. A message class overrides both <see cref="doEncode"/> and <see cref="doDecode"/>
/// where it can: the client encodes requests and decodes replies, the local server decodes requests and encodes
/// replies with the same class. A frame is <c>u16 size (whole frame) | u16 id | payload</c>.
/// </summary>
public class GameMsgBase
{
    /// <summary>Longest frame the 16-bit size field can express.</summary>
    public const int MaxFrameSize = ushort.MaxValue;

    /// <summary>Size and id in front of every payload.</summary>
    public const int HeaderSize = 4;

    public GameMsgType m_nMsgType;
    public ushort m_msgId;

    /// <summary>Payload length of the frame this message was decoded from.</summary>
    public int m_nMsgSize;

    public GameMsgBase(GameMsgType type)
    {
        m_nMsgType = type;
        m_msgId = (ushort)type;
    }

    public GameMsgType Type
    {
        get => m_nMsgType;
        set
        {
            m_nMsgType = value;
            m_msgId = (ushort)value;
        }
    }

    public ushort MsgId => m_msgId;

    public virtual bool doDecode(ReadBuffer reader) => false;

    public virtual bool doEncode(WriteBuffer writer) => false;

    public bool decodeMessage(ReadBuffer reader) => doDecode(reader);

    public void SetSize(int frameSize) => m_nMsgSize = frameSize - HeaderSize;

    /// <summary>Writes the whole frame, or leaves the writer as it was and returns false.</summary>
    public bool encodeMessage(WriteBuffer writer) => Encode(writer) == EncodeResult.Ok;

    /// <summary>
    /// Writes the whole frame at the write position. When it does not fit, the position goes back to where the
    /// frame started, and the result tells a frame that may fit later from one that never will.
    /// </summary>
    public EncodeResult Encode(WriteBuffer writer)
    {
        if (writer.IsOverflow)
        {
            return EncodeResult.NoRoom;
        }

        int start = writer.GetDataLen();
        writer.PutUShort(0);
        writer.PutUShort(m_msgId);
        doEncode(writer);
        int end = writer.GetDataLen();

        if (writer.IsOverflow)
        {
            if (start > 0)
            {
                writer.SetPosition(start);
                return EncodeResult.NoRoom;
            }
            // Nothing else is in the writer, so emptying it loses nothing and keeps the next frame sendable.
            writer.Clear();
            return EncodeResult.TooLarge;
        }

        int size = end - start;
        if (size > MaxFrameSize)
        {
            // The size would wrap; the writer is left usable for the frames after this one.
            writer.SetPosition(start);
            return EncodeResult.TooLarge;
        }

        writer.SetPosition(start);
        writer.PutUShort((ushort)size);
        writer.SetPosition(end);
        return EncodeResult.Ok;
    }
}
