namespace Corvale.Game.Net.Messages;

/// <summary>Result of a signature change, with the signature as stored.</summary>
public sealed class GameMsg_S2C_ChangeRoleSignatureRes : GameMsgBase
{
    public uint m_nMsgCode;
    public string m_szNewSignature = string.Empty;

    public GameMsg_S2C_ChangeRoleSignatureRes() : base(GameMsgType.MSG_S2C_ChangeSignatureRes)
    {
    }

    public static GameMsg_S2C_ChangeRoleSignatureRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_szNewSignature = reader.GetPerfixString();
        return true;
    }
}
