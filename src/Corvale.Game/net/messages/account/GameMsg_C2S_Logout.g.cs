namespace Corvale.Game.Net.Messages;

/// <summary>Logout notice.</summary>
public sealed class GameMsg_C2S_Logout : GameMsgBase
{
    public GameMsg_C2S_Logout() : base(GameMsgType.MSG_ACCOUNT_C2S_PlayerLogout)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
