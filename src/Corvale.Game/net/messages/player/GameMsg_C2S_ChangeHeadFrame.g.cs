namespace Corvale.Game.Net.Messages;

/// <summary>Sets the own head frame.</summary>
public sealed class GameMsg_C2S_ChangeHeadFrame : GameMsgBase
{
    public uint m_nHeadFrameID;

    public GameMsg_C2S_ChangeHeadFrame() : base(GameMsgType.MSG_C2S_ChangeHeadFrame)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nHeadFrameID);
        return true;
    }
}
