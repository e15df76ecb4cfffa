using Corvale.Game.Net.Records;

namespace Corvale.Game.Net.Messages;

/// <summary>Reports this player's position.</summary>
public sealed class GameMsg_C2S_UpdateGPSPosition : GameMsgBase
{
    public CRoleGPSPosition m_GPSPosition = new();

    public GameMsg_C2S_UpdateGPSPosition() : base(GameMsgType.MSG_C2S_UpdateGPSPosition)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        m_GPSPosition.doEncode(writer);
        return true;
    }
}
