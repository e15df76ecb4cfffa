using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The room's current dance choice.</summary>
public sealed class GameMsg_S2C_ChangeDanceInfoSuc : GameMsgBase
{
    public DanceInfo m_danceInfo = new();

    public GameMsg_S2C_ChangeDanceInfoSuc() : base(GameMsgType.MSG_S2C_ChangeDanceInfoSuc)
    {
    }

    public static GameMsg_S2C_ChangeDanceInfoSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_danceInfo.doDecode(reader);
        return true;
    }
}
