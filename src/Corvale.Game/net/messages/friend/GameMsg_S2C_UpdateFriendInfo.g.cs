using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>One friend's changed data.</summary>
public sealed class GameMsg_S2C_UpdateFriendInfo : GameMsgBase
{
    public CFriendBaseInfo friendInfo = new();

    public GameMsg_S2C_UpdateFriendInfo() : base(GameMsgType.MSG_S2C_UpdateFriendInfo)
    {
    }

    public static GameMsg_S2C_UpdateFriendInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        friendInfo.doDecode(reader);
        return true;
    }
}
