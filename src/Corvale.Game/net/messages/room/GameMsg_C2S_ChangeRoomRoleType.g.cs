namespace Corvale.Game.Net.Messages;

/// <summary>Dance (true) or watch (false).</summary>
public sealed class GameMsg_C2S_ChangeRoomRoleType : GameMsgBase
{
    public bool m_bDancer;

    public GameMsg_C2S_ChangeRoomRoleType() : base(GameMsgType.MSG_C2S_ChangeRoomRoleType)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutBool(m_bDancer);
        return true;
    }
}
