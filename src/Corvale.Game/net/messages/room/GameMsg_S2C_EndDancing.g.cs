using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The final results, one per dancer.</summary>
public sealed class GameMsg_S2C_EndDancing : GameMsgBase
{
    public List<DancingResult> m_listResult = new();

    public GameMsg_S2C_EndDancing() : base(GameMsgType.MSG_S2C_EndDancing)
    {
    }

    public static GameMsg_S2C_EndDancing CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listResultCount = reader.GetUShort();
        for (int i = 0; i < listResultCount; i++)
        {
            var item = new DancingResult();
            item.doDecode(reader);
            m_listResult.Add(item);
        }
        return true;
    }
}
