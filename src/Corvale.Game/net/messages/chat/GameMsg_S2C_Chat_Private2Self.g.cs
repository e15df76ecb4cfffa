using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The server's copy of a private line the player sent.</summary>
public sealed class GameMsg_S2C_Chat_Private2Self : GameMsgBase
{
    public PlayerBaseInfo m_aReceiverPlayerInfo = new();
    public bool m_bVoiceChat;
    public string m_strText = string.Empty;

    public GameMsg_S2C_Chat_Private2Self() : base(GameMsgType.MSG_S2C_ChatPrivateToSelf)
    {
    }

    public static GameMsg_S2C_Chat_Private2Self CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_aReceiverPlayerInfo.DoDecode(reader);
        m_bVoiceChat = reader.GetBool();
        m_strText = reader.GetPerfixString();
        return true;
    }
}
