using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The host's choice of song, stage, mode and difficulty.</summary>
public sealed class GameMsg_C2S_ChangeDanceInfo : GameMsgBase
{
    public DanceInfo m_danceInfo = new();

    public GameMsg_C2S_ChangeDanceInfo() : base(GameMsgType.MSG_C2S_ChangeDanceInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        m_danceInfo.doEncode(writer);
        return true;
    }
}
