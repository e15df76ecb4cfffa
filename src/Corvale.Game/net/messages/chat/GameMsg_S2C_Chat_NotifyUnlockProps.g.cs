using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>A chat prop was unlocked.</summary>
public sealed class GameMsg_S2C_Chat_NotifyUnlockProps : GameMsgBase
{
    public ChatPropBaseInfo m_props = new();

    public GameMsg_S2C_Chat_NotifyUnlockProps() : base(GameMsgType.MSG_S2C_Chat_NotifyUnlockProps)
    {
    }

    public static GameMsg_S2C_Chat_NotifyUnlockProps CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_props.doDecode(reader);
        return true;
    }
}
