using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>An action ended.</summary>
public sealed class GameMsg_S2C_NotifyEndAction : GameMsgBase
{
    public ExecuteActionInfo m_action = new();

    public GameMsg_S2C_NotifyEndAction() : base(GameMsgType.MSG_S2C_NotifyEndAction)
    {
    }

    public static GameMsg_S2C_NotifyEndAction CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_action.doDecode(reader);
        return true;
    }
}
