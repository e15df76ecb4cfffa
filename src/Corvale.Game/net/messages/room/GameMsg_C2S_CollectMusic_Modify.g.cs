namespace Corvale.Game.Net.Messages;

/// <summary>Adds (true) or removes (false) a favourite song.</summary>
public sealed class GameMsg_C2S_CollectMusic_Modify : GameMsgBase
{
    public uint m_nMusicID;
    public bool m_bCollect;

    public GameMsg_C2S_CollectMusic_Modify() : base(GameMsgType.MSG_C2S_CollectMusic_Modify)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nMusicID);
        writer.PutBool(m_bCollect);
        return true;
    }
}
