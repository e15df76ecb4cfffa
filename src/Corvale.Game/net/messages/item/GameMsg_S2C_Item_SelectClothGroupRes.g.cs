namespace Corvale.Game.Net.Messages;

/// <summary>Result of wearing an outfit group.</summary>
public sealed class GameMsg_S2C_Item_SelectClothGroupRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Item_SelectClothGroupRes() : base(GameMsgType.MSG_S2C_Item_SelectClothGroupRes)
    {
    }

    public static GameMsg_S2C_Item_SelectClothGroupRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
