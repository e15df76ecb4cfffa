using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The dance begins; the check code serves this dance's round reports.</summary>
public sealed class GameMsg_S2C_Preparing : GameMsgBase
{
    public DanceInfo m_info = new();
    public string m_strCheckCode = string.Empty;

    public GameMsg_S2C_Preparing() : base(GameMsgType.MSG_S2C_Preparing)
    {
    }

    public static GameMsg_S2C_Preparing CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_info.doDecode(reader);
        m_strCheckCode = reader.GetPerfixString();
        return true;
    }
}
