namespace Corvale.Game.Net.Messages;

/// <summary>Result of a decomposition.</summary>
public sealed class GameMsg_S2C_Item_DecomposeRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_Item_DecomposeRes() : base(GameMsgType.MSG_S2C_Item_DecomposeRes)
    {
    }

    public static GameMsg_S2C_Item_DecomposeRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
