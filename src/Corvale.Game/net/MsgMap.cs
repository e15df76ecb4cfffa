using System.Runtime.CompilerServices;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>
/// Knows how to create every registered server-to-client message and decodes the received stream frame by
/// frame. Runs on the receive thread; the table is filled once before the first receive and only read after.
/// </summary>
public class MsgMap
{
    public readonly Dictionary<ushort, MsgConstruct> MsgConsDic = new();

    // The same factories by id, in blocks of 256 ids by the id's high byte, so a frame's factory is two array
    // reads rather than a hash lookup; kept by AddMsgConstructer, with the map as the fallback.
    private readonly MsgConstruct?[]?[] factoryBlocks = new MsgConstruct?[]?[256];

    /// <param name="received">Takes every message decoded whole (the network manager's received-message queue).</param>
    public MsgMap(Action<GameMsgBase>? received = null)
    {
        Received = received;
    }

    public Action<GameMsgBase>? Received { get; set; }

    public void AddMsgConstructer(GameMsgType id, MsgConstruct factory)
    {
        ushort key = (ushort)id;
        MsgConsDic[key] = factory;
        (factoryBlocks[key >> 8] ??= new MsgConstruct?[256])[key & 0xFF] = factory;
    }

    private MsgConstruct? Factory(ushort id) =>
        factoryBlocks[id >> 8]?[id & 0xFF] ?? MsgConsDic.GetValueOrDefault(id);

    // The frame whose decoder is running, so that the handler around the steps can drop it alone when the decoder
    // throws; one handler region for all the frames of a receive rather than a call into one for each frame.
    private bool decoding;
    private int frameEnd;
    private int frameSize;
    private ushort frameId;

    /// <summary>Decodes every complete frame in the reader; a partial frame stays for the next receive.</summary>
    public void HandleMsg(ReadBuffer reader)
    {
        int lastPos = reader.GetReadPos();
        while (true)
        {
            try
            {
                while (Step(reader))
                {
                    int pos = reader.GetReadPos();
                    if (pos == lastPos)
                    {
                        CTrace.Instance.error("DecodeMsg failed. doDecode() can't return true when buffer is not consumed", string.Empty);
                        return;
                    }
                    lastPos = pos;
                }
                return;
            }
            catch (Exception exception) when (decoding)
            {
                DropThrowingFrame(reader, exception);
                lastPos = reader.GetReadPos();
            }
        }
    }

    /// <summary>One decoder step: true to ask for another step, false to wait for more data.</summary>
    public bool deCodeMsg(ReadBuffer reader)
    {
        try
        {
            return Step(reader);
        }
        catch (Exception exception) when (decoding)
        {
            DropThrowingFrame(reader, exception);
            return true;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private bool Step(ReadBuffer reader)
    {
        int start = reader.GetReadPos();
        int remaining = reader.Remaining();
        if (remaining < 2)
        {
            return false;
        }

        // Received bytes always lie inside the storage, so the header is read in place without a check of its own.
        int size = reader.UShortAt(start);
        if (size < GameMsgBase.HeaderSize)
        {
            reader.SetPostion(start + 2);
            return true;
        }
        if (remaining < size)
        {
            return false;
        }

        ushort id = reader.UShortAt(start + 2);
        reader.SetPostion(start + GameMsgBase.HeaderSize);
        var trace = CTrace.Instance;
        if (trace.IsEnabled(ETracerLevel.DEBUG))
        {
            trace.debug("Receive Message. Message Type = {0},{1}, size : {2}", id, (GameMsgType)id, size);
        }

        int end = start + size;
        var factory = Factory(id);
        if (factory is null)
        {
            reader.SetPostion(end);
            trace.error("Parse message type failed, Message Type = {0}", id);
            return true;
        }

        var message = factory();
        message.SetSize(size);
        reader.BeginFrame();
        frameEnd = end;
        frameSize = size;
        frameId = id;
        decoding = true;
        bool decoded = message.decodeMessage(reader);
        decoding = false;
        if (!decoded)
        {
            trace.error("Decode message failed, Message Type = {0}, size = {1}", id, size);
            reader.SetPostion(end);
            return true;
        }

        int readPos = reader.GetReadPos();
        if (readPos == end)
        {
            Received?.Invoke(message);
            return true;
        }

        trace.error("handleZkMsg position error, pos = {0}, read pos = {1}, size = {2}, id = {3}",
            new object[] { readPos, start, size, id });
        reader.SetPostion(end);
        return true;
    }

    // Bad bytes from the peer (a repeated map key, say) cost this one frame, not the connection.
    private void DropThrowingFrame(ReadBuffer reader, Exception exception)
    {
        decoding = false;
        var trace = CTrace.Instance;
        trace.error("Decode message exception, Message Type = {0}, exception = {1}", frameId, (object)exception.Message);
        trace.error("Decode message failed, Message Type = {0}, size = {1}", frameId, frameSize);
        reader.SetPostion(frameEnd);
    }
}
