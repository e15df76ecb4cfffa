using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of accepting, with the new friend.</summary>
public sealed class GameMsg_S2C_AcceptApplicationRes : GameMsgBase
{
    public uint m_nMsgCode;
    public CFriendBaseInfo m_FriendInfo = new();

    public GameMsg_S2C_AcceptApplicationRes() : base(GameMsgType.MSG_S2C_AcceptApplicationRes)
    {
    }

    public static GameMsg_S2C_AcceptApplicationRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_FriendInfo.doDecode(reader);
        return true;
    }
}
