using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of a draw.</summary>
public sealed class GameMsg_S2C_LuckClub_RouletteCallRes : GameMsgBase
{
    public uint m_nMsgCode;
    public uint m_nRouletteFreeCallTime;
    public uint m_nRouletteIncreaseTimes;
    public List<int> m_listPos = new();
    public List<ItemInfo> m_listReward = new();

    public GameMsg_S2C_LuckClub_RouletteCallRes() : base(GameMsgType.MSG_S2C_LuckClub_RouletteCallRes)
    {
    }

    public static GameMsg_S2C_LuckClub_RouletteCallRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nRouletteFreeCallTime = reader.GetUInt();
        m_nRouletteIncreaseTimes = reader.GetUInt();
        int listPosCount = reader.GetUShort();
        for (int i = 0; i < listPosCount; i++)
        {
            m_listPos.Add(reader.GetInt());
        }
        int listRewardCount = reader.GetUShort();
        for (int i = 0; i < listRewardCount; i++)
        {
            var item = new ItemInfo();
            item.doDecode(reader);
            m_listReward.Add(item);
        }
        return true;
    }
}
