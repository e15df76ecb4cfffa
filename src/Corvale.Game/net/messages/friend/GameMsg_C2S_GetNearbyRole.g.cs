namespace Corvale.Game.Net.Messages;

/// <summary>Asks for players to meet.</summary>
public sealed class GameMsg_C2S_GetNearbyRole : GameMsgBase
{
    public byte m_nSex;
    public bool m_bNearByRole;

    public GameMsg_C2S_GetNearbyRole() : base(GameMsgType.MSG_C2S_GetNearbyRole)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nSex);
        writer.PutBool(m_bNearByRole);
        return true;
    }
}
