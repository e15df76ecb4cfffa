using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The roulette's state and ranking.</summary>
public sealed class GameMsg_S2C_LuckClub_GetRouletteInfo : GameMsgBase
{
    public uint m_nRouletteFreeCallTime;
    public uint m_nRouletteIncreaseTimes;
    public List<PlayerBaseInfo> m_ListRouletteRankValue = new();
    public List<uint> m_ListRouletteRankTime = new();

    public GameMsg_S2C_LuckClub_GetRouletteInfo() : base(GameMsgType.MSG_S2C_LuckClub_GetRouletteInfoRes)
    {
    }

    public static GameMsg_S2C_LuckClub_GetRouletteInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRouletteFreeCallTime = reader.GetUInt();
        m_nRouletteIncreaseTimes = reader.GetUInt();
        int listRouletteRankValueCount = reader.GetUShort();
        for (int i = 0; i < listRouletteRankValueCount; i++)
        {
            var item = new PlayerBaseInfo();
            item.DoDecode(reader);
            m_ListRouletteRankValue.Add(item);
        }
        int listRouletteRankTimeCount = reader.GetUShort();
        for (int i = 0; i < listRouletteRankTimeCount; i++)
        {
            m_ListRouletteRankTime.Add(reader.GetUInt());
        }
        return true;
    }
}
