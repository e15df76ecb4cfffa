namespace Corvale.Game.Net.Messages;

/// <summary>A chat line; the receiver is set only for a private line.</summary>
public sealed class GameMsg_C2S_Chat : GameMsgBase
{
    public uint m_nSenderRoleID;
    public uint m_nReceiverRoleID;
    public byte m_nChannel;
    public bool m_bIsVoice;
    public byte m_nChatFlag;
    public byte m_nEmojiID;
    public string m_strText = string.Empty;

    public GameMsg_C2S_Chat() : base(GameMsgType.MSG_C2S_CHAT)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nSenderRoleID);
        writer.PutUInt(m_nReceiverRoleID);
        writer.PutByte(m_nChannel);
        writer.PutBool(m_bIsVoice);
        writer.PutByte(m_nChatFlag);
        writer.PutByte(m_nEmojiID);
        writer.PutString(m_strText);
        return true;
    }
}
