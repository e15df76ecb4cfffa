/*
 * Routes connect and disconnect messages to their callback fields and logs a warning for any other
 * type that reaches it.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of the local connection messages (every id below 256); it registers no factory.</summary>
public sealed class ConnectMsgProcesser : IMsgProcesser
{
    public NetworkMessage.MsgCallbackConnect? connectCallback;
    public NetworkMessage.MsgCallbackDisconnect? disconnectCallback;

    public void RegMsgConstruct(MsgMap msgMap)
    {
    }

    /// <summary>
    /// Equivalent to a high byte of zero: 255 matches, while 256 (0x0100) falls to another block.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => msgId < 256;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_SYSTEM_Disconnect:
                disconnectCallback?.Invoke((GameMsg_Disconnect)msg);
                return;
            case GameMsgType.MSG_SYSTEM_Connect:
                connectCallback?.Invoke((GameMsg_Connect)msg);
                return;
        }

        // Reached for an unhandled type, not for a null callback, which returns silently above.
        CTrace.Instance.warn("ConnectMsgProcesser ingore msg , msg type = {0}", msg.m_nMsgType);
    }
}
