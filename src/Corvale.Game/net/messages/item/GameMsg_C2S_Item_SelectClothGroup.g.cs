namespace Corvale.Game.Net.Messages;

/// <summary>Wears an outfit group.</summary>
public sealed class GameMsg_C2S_Item_SelectClothGroup : GameMsgBase
{
    public byte m_nGroupID;

    public GameMsg_C2S_Item_SelectClothGroup() : base(GameMsgType.MSG_C2S_Item_SelectClothGroup)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nGroupID);
        return true;
    }
}
