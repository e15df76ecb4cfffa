namespace Corvale.Game.Net.Messages;

/// <summary>The server's heartbeat; answered with an empty response.</summary>
public sealed class GameMsg_HeartBeatRequest : GameMsgBase
{
    public int m_nServerTime;

    public GameMsg_HeartBeatRequest() : base(GameMsgType.MSG_ACCOUNT_HeartBeatRequest)
    {
    }

    public static GameMsg_HeartBeatRequest CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nServerTime = reader.GetInt();
        return true;
    }
}
