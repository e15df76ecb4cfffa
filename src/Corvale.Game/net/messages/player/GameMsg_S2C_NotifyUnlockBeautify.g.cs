namespace Corvale.Game.Net.Messages;

/// <summary>A decoration was unlocked.</summary>
public sealed class GameMsg_S2C_NotifyUnlockBeautify : GameMsgBase
{
    public byte m_nType;
    public ushort m_nID;

    public GameMsg_S2C_NotifyUnlockBeautify() : base(GameMsgType.MSG_S2C_NotifyUnlockBeautify)
    {
    }

    public static GameMsg_S2C_NotifyUnlockBeautify CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nType = reader.GetByte();
        m_nID = reader.GetUShort();
        return true;
    }
}
