namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the roulette's state.</summary>
public sealed class GameMsg_C2S_LuckClub_GetRouletteInfo : GameMsgBase
{
    public GameMsg_C2S_LuckClub_GetRouletteInfo() : base(GameMsgType.MSG_C2S_LuckClub_GetRouletteInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
