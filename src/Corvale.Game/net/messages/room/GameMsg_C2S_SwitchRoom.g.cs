namespace Corvale.Game.Net.Messages;

/// <summary>Switches to another room.</summary>
public sealed class GameMsg_C2S_SwitchRoom : GameMsgBase
{
    public uint m_nRoomID;

    public GameMsg_C2S_SwitchRoom() : base(GameMsgType.MSG_C2S_SwitchRoom)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nRoomID);
        return true;
    }
}
