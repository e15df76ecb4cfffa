using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The whole friend list.</summary>
public sealed class GameMsg_S2C_FriendList : GameMsgBase
{
    public List<CFriendBaseInfo> m_ListFriend = new();

    public GameMsg_S2C_FriendList() : base(GameMsgType.MSG_S2C_FriendList)
    {
    }

    public static GameMsg_S2C_FriendList CreateMsg() => new();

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
