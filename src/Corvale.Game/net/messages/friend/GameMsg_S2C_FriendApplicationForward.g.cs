using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A new application to this player.</summary>
public sealed class GameMsg_S2C_FriendApplicationForward : GameMsgBase
{
    public CFriendBaseInfo m_friendInfo = new();

    public GameMsg_S2C_FriendApplicationForward() : base(GameMsgType.MSG_S2C_FriendApplicationForward)
    {
    }

    public static GameMsg_S2C_FriendApplicationForward CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_friendInfo.doDecode(reader);
        return true;
    }
}
