namespace Corvale.Game.Net.Messages;

/// <summary>Result of a charge check.</summary>
public sealed class GameMsg_S2C_CheckChargeRes : GameMsgBase
{
    public uint m_nMsgCode;
    public uint m_nChargeID;
    public uint m_nAccountID;

    public GameMsg_S2C_CheckChargeRes() : base(GameMsgType.MSG_ACCOUNT_S2C_CheckChargeRes)
    {
    }

    public static GameMsg_S2C_CheckChargeRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nChargeID = reader.GetUInt();
        m_nAccountID = reader.GetUInt();
        return true;
    }
}
