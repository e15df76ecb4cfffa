namespace Corvale.Game.Net.Messages;

/// <summary>Asks for another player's full information.</summary>
public sealed class GameMsg_C2S_GetRoleInfo : GameMsgBase
{
    public uint m_nRoleID;

    public GameMsg_C2S_GetRoleInfo() : base(GameMsgType.MSG_C2S_GetRoleInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nRoleID);
        return true;
    }
}
