namespace Corvale.Game.Net.Messages;

/// <summary>Asks the server to check a charge.</summary>
public sealed class GameMsg_C2S_CheckCharge : GameMsgBase
{
    public uint m_nChargeID;
    public string m_strDeviceID = string.Empty;
    public bool m_bIOS;

    public GameMsg_C2S_CheckCharge() : base(GameMsgType.MSG_ACCOUNT_C2S_CheckCharge)
    {
    }

    public GameMsg_C2S_CheckCharge(uint chargeID, string deviceID, bool isIOS) : this()
    {
        m_nChargeID = chargeID;
        m_strDeviceID = deviceID;
        m_bIOS = isIOS;
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nChargeID);
        writer.PutString(m_strDeviceID);
        writer.PutBool(m_bIOS);
        return true;
    }
}
