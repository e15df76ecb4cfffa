using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The pending applications to this player.</summary>
public sealed class GameMsg_S2C_FriendApplicationList : GameMsgBase
{
    public List<CFriendBaseInfo> m_ListFriend = new();

    public GameMsg_S2C_FriendApplicationList() : base(GameMsgType.MSG_S2C_FriendApplicationList)
    {
    }

    public static GameMsg_S2C_FriendApplicationList CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listFriendCount = reader.GetUShort();
        for (int i = 0; i < listFriendCount; i++)
        {
            var item = new CFriendBaseInfo();
            item.doDecode(reader);
            m_ListFriend.Add(item);
        }
        return true;
    }
}
