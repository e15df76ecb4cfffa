namespace Corvale.Game.Net.Messages;

/// <summary>A dancer's loading progress in percent.</summary>
public sealed class GameMsg_S2C_PreparingProgress : GameMsgBase
{
    public uint m_nRoleID;
    public byte m_nRate;

    public GameMsg_S2C_PreparingProgress() : base(GameMsgType.MSG_S2C_PreparingProgress)
    {
    }

    public static GameMsg_S2C_PreparingProgress CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nRate = reader.GetByte();
        return true;
    }
}
