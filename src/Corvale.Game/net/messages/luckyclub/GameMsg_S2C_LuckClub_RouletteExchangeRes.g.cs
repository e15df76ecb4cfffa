using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of an exchange.</summary>
public sealed class GameMsg_S2C_LuckClub_RouletteExchangeRes : GameMsgBase
{
    public uint m_nMsgCode;
    public ItemInfo m_itemReward = new();

    public GameMsg_S2C_LuckClub_RouletteExchangeRes() : base(GameMsgType.MSG_S2C_LuckClub_RouletteExchangeRes)
    {
    }

    public static GameMsg_S2C_LuckClub_RouletteExchangeRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_itemReward.doDecode(reader);
        return true;
    }
}
