namespace Corvale.Game.Net.Messages;

/// <summary>Answers all pending applications at once.</summary>
public sealed class GameMSG_C2S_BatchReplyApplication : GameMsgBase
{
    public bool m_bAccept;

    public GameMSG_C2S_BatchReplyApplication() : base(GameMsgType.MSG_C2S_BatchReplyApplication)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutBool(m_bAccept);
        return true;
    }
}
