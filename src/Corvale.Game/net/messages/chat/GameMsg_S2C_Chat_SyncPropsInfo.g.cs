using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The player's chat props.</summary>
public sealed class GameMsg_S2C_Chat_SyncPropsInfo : GameMsgBase
{
    public ChatPropsInfo m_aProps = new();

    public GameMsg_S2C_Chat_SyncPropsInfo() : base(GameMsgType.MSG_S2C_Chat_SyncPropsInfo)
    {
    }

    public static GameMsg_S2C_Chat_SyncPropsInfo CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_aProps.doDecode(reader);
        return true;
    }
}
