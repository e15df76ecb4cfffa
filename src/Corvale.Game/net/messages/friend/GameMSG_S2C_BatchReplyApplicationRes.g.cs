using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of answering all applications, with the players concerned.</summary>
public sealed class GameMSG_S2C_BatchReplyApplicationRes : GameMsgBase
{
    public uint m_nMsgCode;
    public bool m_bAccept;
    public List<CFriendBaseInfo> m_listFriend = new();

    public GameMSG_S2C_BatchReplyApplicationRes() : base(GameMsgType.MSG_S2C_BatchReplyApplicationRes)
    {
    }

    public static GameMSG_S2C_BatchReplyApplicationRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_bAccept = reader.GetBool();
        int listFriendCount = reader.GetUShort();
        for (int i = 0; i < listFriendCount; i++)
        {
            var item = new CFriendBaseInfo();
            item.doDecode(reader);
            m_listFriend.Add(item);
        }
        return true;
    }
}
