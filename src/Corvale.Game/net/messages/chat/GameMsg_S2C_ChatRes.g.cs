using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A chat line for the player.</summary>
public sealed class GameMsg_S2C_ChatRes : GameMsgBase
{
    public byte m_nChannel;
    public bool m_bVoiceChat;
    public byte m_nChatFlag;
    public byte m_nEmojiID;
    public byte m_nChatBubble;
    public byte m_nTextColor;
    public PlayerBaseInfo m_aSendPlayerInfo = new();
    public string m_strText = string.Empty;

    public GameMsg_S2C_ChatRes() : base(GameMsgType.MSG_S2C_ChatRes)
    {
    }

    public static GameMsg_S2C_ChatRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nChannel = reader.GetByte();
        m_bVoiceChat = reader.GetBool();
        m_nChatFlag = reader.GetByte();
        m_nEmojiID = reader.GetByte();
        m_nChatBubble = reader.GetByte();
        m_nTextColor = reader.GetByte();
        m_aSendPlayerInfo.DoDecode(reader);
        m_strText = reader.GetPerfixString();
        return true;
    }
}
