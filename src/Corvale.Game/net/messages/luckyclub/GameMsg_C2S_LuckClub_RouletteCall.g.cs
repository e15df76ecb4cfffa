namespace Corvale.Game.Net.Messages;

/// <summary>Draws: 0 free, 1 one paid draw, 10 ten.</summary>
public sealed class GameMsg_C2S_LuckClub_RouletteCall : GameMsgBase
{
    public byte m_nCallTimes;

    public GameMsg_C2S_LuckClub_RouletteCall() : base(GameMsgType.MSG_C2S_LuckClub_RouletteCall)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nCallTimes);
        return true;
    }
}
