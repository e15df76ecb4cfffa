namespace Corvale.Game.Net.Messages;

/// <summary>An announcement, in coded server text.</summary>
public sealed class GameMsg_S2C_Chat_Announce : GameMsgBase
{
    public byte m_nChannel;
    public string m_strText = string.Empty;

    public GameMsg_S2C_Chat_Announce() : base(GameMsgType.MSG_S2C_Chat_Announce)
    {
    }

    public static GameMsg_S2C_Chat_Announce CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nChannel = reader.GetByte();
        m_strText = reader.GetPerfixString();
        return true;
    }
}
