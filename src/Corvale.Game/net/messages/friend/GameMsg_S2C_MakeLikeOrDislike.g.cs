namespace Corvale.Game.Net.Messages;

/// <summary>Result of a like; the type comes before the result code.</summary>
public sealed class GameMsg_S2C_MakeLikeOrDislike : GameMsgBase
{
    public byte m_nTypeIndex;
    public uint m_nMsgCode;

    public GameMsg_S2C_MakeLikeOrDislike() : base(GameMsgType.MSG_S2C_MakeLikeOrDislike)
    {
    }

    public static GameMsg_S2C_MakeLikeOrDislike CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nTypeIndex = reader.GetByte();
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
