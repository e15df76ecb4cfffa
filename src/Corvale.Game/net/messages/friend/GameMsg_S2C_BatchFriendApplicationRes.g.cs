namespace Corvale.Game.Net.Messages;

/// <summary>Answer to a batch application.</summary>
public sealed class GameMsg_S2C_BatchFriendApplicationRes : GameMsgBase
{
    public GameMsg_S2C_BatchFriendApplicationRes() : base(GameMsgType.MSG_S2C_BatchFriendApplicationRes)
    {
    }

    public static GameMsg_S2C_BatchFriendApplicationRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        return true;
    }
}
