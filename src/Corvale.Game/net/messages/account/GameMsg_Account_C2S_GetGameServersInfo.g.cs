namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the lines of the game server.</summary>
public sealed class GameMsg_Account_C2S_GetGameServersInfo : GameMsgBase
{
    public GameMsg_Account_C2S_GetGameServersInfo() : base(GameMsgType.MSG_Account_C2S_GetGameServersInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
