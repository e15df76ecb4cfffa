namespace Corvale.Game.Net.Messages;

/// <summary>Result of a gold gift and the gifts left today.</summary>
public sealed class GameMsg_S2C_SendFriendGoldRes : GameMsgBase
{
    public uint m_nMsgCode;
    public byte m_nTimes;

    public GameMsg_S2C_SendFriendGoldRes() : base(GameMsgType.MSG_S2C_SendFriendGoldRes)
    {
    }

    public static GameMsg_S2C_SendFriendGoldRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nTimes = reader.GetByte();
        return true;
    }
}
