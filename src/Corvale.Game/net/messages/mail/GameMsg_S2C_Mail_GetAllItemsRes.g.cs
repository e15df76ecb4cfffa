namespace Corvale.Game.Net.Messages;

/// <summary>The mails whose items were taken.</summary>
public sealed class GameMsg_S2C_Mail_GetAllItemsRes : GameMsgBase
{
    public List<long> m_listIDs = new();

    public GameMsg_S2C_Mail_GetAllItemsRes() : base(GameMsgType.MSG_S2C_Mail_GetAllItemsRes)
    {
    }

    public static GameMsg_S2C_Mail_GetAllItemsRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listIDsCount = reader.GetUShort();
        for (int i = 0; i < listIDsCount; i++)
        {
            m_listIDs.Add(reader.GetInt64());
        }
        return true;
    }
}
