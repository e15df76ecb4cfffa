using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>An action starts.</summary>
public sealed class GameMsg_S2C_NotifyExecuteAction : GameMsgBase
{
    public ExecuteActionInfo m_action = new();

    public GameMsg_S2C_NotifyExecuteAction() : base(GameMsgType.MSG_S2C_NotifyExecuteAction)
    {
    }

    public static GameMsg_S2C_NotifyExecuteAction CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_action.doDecode(reader);
        return true;
    }
}
