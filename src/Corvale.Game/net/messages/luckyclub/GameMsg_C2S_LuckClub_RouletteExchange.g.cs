namespace Corvale.Game.Net.Messages;

/// <summary>Exchanges luck for a reward.</summary>
public sealed class GameMsg_C2S_LuckClub_RouletteExchange : GameMsgBase
{
    public uint m_nID;

    public GameMsg_C2S_LuckClub_RouletteExchange() : base(GameMsgType.MSG_C2S_LuckClub_RouletteExchange)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nID);
        return true;
    }
}
