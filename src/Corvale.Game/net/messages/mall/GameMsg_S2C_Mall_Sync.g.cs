using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A part of the mall's articles.</summary>
public sealed class GameMsg_S2C_Mall_Sync : GameMsgBase
{
    public bool m_bEnd;
    public List<MallData> m_listData = new();

    public GameMsg_S2C_Mall_Sync() : base(GameMsgType.MSG_S2C_Mall_Sync)
    {
    }

    public static GameMsg_S2C_Mall_Sync CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_bEnd = reader.GetBool();
        int listDataCount = reader.GetUShort();
        for (int i = 0; i < listDataCount; i++)
        {
            var item = new MallData();
            item.DoDecode(reader);
            m_listData.Add(item);
        }
        return true;
    }
}
