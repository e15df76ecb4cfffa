using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Another player accepted this player's application.</summary>
public sealed class GameMsg_S2C_NotifyHasBeenAccepted : GameMsgBase
{
    public CFriendBaseInfo m_FriendInfo = new();

    public GameMsg_S2C_NotifyHasBeenAccepted() : base(GameMsgType.MSG_S2C_NotityHasBeenAccepted)
    {
    }

    public static GameMsg_S2C_NotifyHasBeenAccepted CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_FriendInfo.doDecode(reader);
        return true;
    }
}
