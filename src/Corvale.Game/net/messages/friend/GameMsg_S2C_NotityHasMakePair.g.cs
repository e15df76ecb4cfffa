using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A friend was added.</summary>
public sealed class GameMsg_S2C_NotityHasMakePair : GameMsgBase
{
    public CFriendBaseInfo m_FriendInfo = new();

    public GameMsg_S2C_NotityHasMakePair() : base(GameMsgType.MSG_S2C_NotifyAddFriend)
    {
    }

    public static GameMsg_S2C_NotityHasMakePair CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_FriendInfo.doDecode(reader);
        return true;
    }
}
