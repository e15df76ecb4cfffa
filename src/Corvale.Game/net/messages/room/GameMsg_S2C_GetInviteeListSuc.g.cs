using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The players who can be invited.</summary>
public sealed class GameMsg_S2C_GetInviteeListSuc : GameMsgBase
{
    public List<InviteeInfo> m_listPlayers = new();

    public GameMsg_S2C_GetInviteeListSuc() : base(GameMsgType.MSG_S2C_GetInviteeListSuc)
    {
    }

    public static GameMsg_S2C_GetInviteeListSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int listPlayersCount = reader.GetUShort();
        for (int i = 0; i < listPlayersCount; i++)
        {
            var item = new InviteeInfo();
            item.doDecode(reader);
            m_listPlayers.Add(item);
        }
        return true;
    }
}
