namespace Corvale.Game.Net.Messages;

/// <summary>Sets the own signature.</summary>
public sealed class GameMsg_C2S_ChangeRoleSignature : GameMsgBase
{
    public string m_szNewSignature = string.Empty;

    public GameMsg_C2S_ChangeRoleSignature() : base(GameMsgType.MSG_C2S_ChangeSignature)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutString(m_szNewSignature);
        return true;
    }
}
