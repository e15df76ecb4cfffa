namespace Corvale.Game.Net.Messages;

/// <summary>Own loading progress in percent.</summary>
public sealed class GameMsg_C2S_PreparingProgress : GameMsgBase
{
    public byte m_nRate;

    public GameMsg_C2S_PreparingProgress() : base(GameMsgType.MSG_C2S_PreparingProgress)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nRate);
        return true;
    }
}
