using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Uses a chat prop.</summary>
public sealed class GameMsg_C2S_Chat_UseProps : GameMsgBase
{
    public ChatPropBaseInfo m_props = new();

    public GameMsg_C2S_Chat_UseProps() : base(GameMsgType.MSG_C2S_Chat_UseProps)
    {
    }

    public GameMsg_C2S_Chat_UseProps(byte type, byte id) : this()
    {
        m_props.m_nType = type;
        m_props.m_nPropsID = id;
    }

    public override bool doEncode(WriteBuffer writer)
    {
        m_props.doEncode(writer);
        return true;
    }
}
