namespace Corvale.Game.Net.Messages;

/// <summary>Result of using an item.</summary>
public sealed class GameMsg_S2C_Item_UseRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Item_UseRes() : base(GameMsgType.MSG_S2C_Item_UseRes)
    {
    }

    public static GameMsg_S2C_Item_UseRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
