namespace Corvale.Game.Net.Messages;

/// <summary>Asks for the items that expired.</summary>
public sealed class GameMsg_C2S_Item_GetExpiredList : GameMsgBase
{
    public GameMsg_C2S_Item_GetExpiredList() : base(GameMsgType.MSG_C2S_Item_GetExpiredList)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        return true;
    }
}
