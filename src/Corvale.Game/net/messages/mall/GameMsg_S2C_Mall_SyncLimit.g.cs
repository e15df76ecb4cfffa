using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The full set of limited purchases.</summary>
public sealed class GameMsg_S2C_Mall_SyncLimit : GameMsgBase
{
    public List<BuyLimitItem> m_listData = new();

    public GameMsg_S2C_Mall_SyncLimit() : base(GameMsgType.MSG_S2C_Mall_SyncLimit)
    {
    }

    public static GameMsg_S2C_Mall_SyncLimit CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listDataCount = reader.GetUShort();
        for (int i = 0; i < listDataCount; i++)
        {
            var item = new BuyLimitItem();
            item.DoDecode(reader);
            m_listData.Add(item);
        }
        return true;
    }
}
