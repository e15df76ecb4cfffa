using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>The own character's position and heading.</summary>
public sealed class GameMsg_C2S_PlayerMoveTo : GameMsgBase
{
    public PlayerPosition m_PlayerPosition = new();

    public GameMsg_C2S_PlayerMoveTo() : base(GameMsgType.MSG_C2S_PlayerMoveTo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        m_PlayerPosition.doEncode(writer);
        return true;
    }
}
