namespace Corvale.Game.Net.Messages;

/// <summary>The host removes the player at a place.</summary>
public sealed class GameMsg_C2S_KickPlayer : GameMsgBase
{
    public short m_nPos;

    public GameMsg_C2S_KickPlayer() : base(GameMsgType.MSG_C2S_KickPlayer)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutShort(m_nPos);
        return true;
    }
}
