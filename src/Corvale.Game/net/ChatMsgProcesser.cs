/*
 * Connects seven chat messages to the code that handles them. RegMsgConstruct gives the message
 * map a factory for each id, and DispatchMsg later casts a message by its type and calls the
 * matching public callback field. A type with no case ends as a warning in the trace log, while a
 * known type with no callback set leaves no trace.
 */
using System.Globalization;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>Dispatcher of block 0x03: one callback slot per server-to-client message of the block.</summary>
public sealed class ChatMsgProcesser : IMsgProcesser
{
    /// <summary>
    /// Null until someone sets it, and a null slot makes its message vanish without a warning.
    /// Assigning with = replaces earlier handlers; += adds to them.
    /// </summary>
    public NetworkMessage.ChatMsgCallback? ChatMsgCallback;
    public NetworkMessage.ChatPrivateSelfCallback? ChatPrivateSelfCallback;
    public NetworkMessage.ChatAnnounceCallback? ChatAnnounceCallback;
    public NetworkMessage.ChatPropInfoCallback? ChatPropInfoCallback;
    public NetworkMessage.ChatUsePropCallback? ChatUsePropCallback;
    public NetworkMessage.ChatBuyPropCallback? ChatBuyPropCallback;
    public NetworkMessage.ChatUnlockPropCallback? ChatUnlockPropCallback;

    public void RegMsgConstruct(MsgMap msgMap)
    {
        // Each id registered here needs a case in DispatchMsg that casts to the same class, or the
        // message is logged as undefined or the cast throws.
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChatRes, GameMsg_S2C_ChatRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_ChatPrivateToSelf, GameMsg_S2C_Chat_Private2Self.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Chat_Announce, GameMsg_S2C_Chat_Announce.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Chat_SyncPropsInfo, GameMsg_S2C_Chat_SyncPropsInfo.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Chat_UsePropsRes, GameMsg_S2C_Chat_UsePropsRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Chat_BuyPropsRes, GameMsg_S2C_Chat_BuyPropsRes.CreateMsg);
        msgMap.AddMsgConstructer(GameMsgType.MSG_S2C_Chat_NotifyUnlockProps, GameMsg_S2C_Chat_NotifyUnlockProps.CreateMsg);
    }

    /// <summary>
    /// The shift drops the low byte: 0x0312 gives 0x03 and matches, 0x0412 gives 0x04 and does not.
    /// </summary>
    public bool ContainsMsgProcesser(ushort msgId) => (msgId >> 8) == 0x03;

    public void DispatchMsg(GameMsgBase msg)
    {
        switch (msg.m_nMsgType)
        {
            case GameMsgType.MSG_S2C_ChatRes:
                ChatMsgCallback?.Invoke((GameMsg_S2C_ChatRes)msg);
                return;
            case GameMsgType.MSG_S2C_ChatPrivateToSelf:
                ChatPrivateSelfCallback?.Invoke((GameMsg_S2C_Chat_Private2Self)msg);
                return;
            case GameMsgType.MSG_S2C_Chat_Announce:
                ChatAnnounceCallback?.Invoke((GameMsg_S2C_Chat_Announce)msg);
                return;
            case GameMsgType.MSG_S2C_Chat_SyncPropsInfo:
                ChatPropInfoCallback?.Invoke((GameMsg_S2C_Chat_SyncPropsInfo)msg);
                return;
            case GameMsgType.MSG_S2C_Chat_UsePropsRes:
                ChatUsePropCallback?.Invoke((GameMsg_S2C_Chat_UsePropsRes)msg);
                return;
            case GameMsgType.MSG_S2C_Chat_BuyPropsRes:
                ChatBuyPropCallback?.Invoke((GameMsg_S2C_Chat_BuyPropsRes)msg);
                return;
            case GameMsgType.MSG_S2C_Chat_NotifyUnlockProps:
                ChatUnlockPropCallback?.Invoke((GameMsg_S2C_Chat_NotifyUnlockProps)msg);
                return;
        }

        // Formatted here and recorded as it stands, so braces in the text are not taken for arguments.
        string text = string.Format(CultureInfo.InvariantCulture, "ChatMsgProcess Never definition 【type = {0}】【id ={1}】 ", msg.m_nMsgType, msg.m_msgId);
        // The level check happens inside warn, so the text above is built even when warnings are
        // switched off.
        CTrace.Instance.warn("{0}", text);
    }
}
