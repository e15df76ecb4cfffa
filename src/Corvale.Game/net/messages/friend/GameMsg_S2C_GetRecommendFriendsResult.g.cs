using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Recommended players.</summary>
public sealed class GameMsg_S2C_GetRecommendFriendsResult : GameMsgBase
{
    public uint m_nMsgCode;
    public List<PlayerBaseInfo> m_listFindPlayerInfo = new();

    public GameMsg_S2C_GetRecommendFriendsResult() : base(GameMsgType.MSG_S2C_GetRecommendFriendsResult)
    {
    }

    public static GameMsg_S2C_GetRecommendFriendsResult CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        int listFindPlayerInfoCount = reader.GetUShort();
        for (int i = 0; i < listFindPlayerInfoCount; i++)
        {
            var item = new PlayerBaseInfo();
            item.DoDecode(reader);
            m_listFindPlayerInfo.Add(item);
        }
        return true;
    }
}
