namespace Corvale.Game.Net.Messages;

/// <summary>Ready, cancel and similar.</summary>
public sealed class GameMsg_C2S_ChangeRoomRoleState : GameMsgBase
{
    public byte m_nNewState;

    public GameMsg_C2S_ChangeRoomRoleState() : base(GameMsgType.MSG_C2S_ChangeRoomRoleState)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutByte(m_nNewState);
        return true;
    }
}
