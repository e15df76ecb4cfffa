using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Result of a compensation claim.</summary>
public sealed class GameMsg_S2C_GetActivityCompensateRewardRes : GameMsgBase
{
    public uint m_nMsgCode;
    public byte m_nRewardID;
    public List<ItemInfo> m_listReward = new();

    public GameMsg_S2C_GetActivityCompensateRewardRes() : base(GameMsgType.MSG_S2C_GetCompensateRewardRes)
    {
    }

    public static GameMsg_S2C_GetActivityCompensateRewardRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nRewardID = reader.GetByte();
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
