namespace Corvale.Game.Net.Messages;

/// <summary>Takes the items of every mail.</summary>
public sealed class GameMsg_C2S_Mail_GetAllItems : GameMsgBase
{
    public GameMsg_C2S_Mail_GetAllItems() : base(GameMsgType.MSG_C2S_Mail_GetAllItems)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
