using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>This player's rewards and what was gained today.</summary>
public sealed class GameMsg_S2C_DanceReward : GameMsgBase
{
    public List<ItemInfo> m_listDanceReward = new();
    public uint m_nDailyExp;
    public uint m_nDailyGold;

    public GameMsg_S2C_DanceReward() : base(GameMsgType.MSG_S2C_DanceReward)
    {
    }

    public static GameMsg_S2C_DanceReward CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listDanceRewardCount = reader.GetUShort();
        for (int i = 0; i < listDanceRewardCount; i++)
        {
            var item = new ItemInfo();
            item.doDecode(reader);
            m_listDanceReward.Add(item);
        }
        m_nDailyExp = reader.GetUInt();
        m_nDailyGold = reader.GetUInt();
        return true;
    }
}
