namespace Corvale.Game.Net.Messages;

/// <summary>Asks for another player's appearance.</summary>
public sealed class GameMsg_C2S_GetPlayerShowInfo : GameMsgBase
{
    public uint m_nQueryRoleID;

    public GameMsg_C2S_GetPlayerShowInfo() : base(GameMsgType.MSG_C2S_GetPlayerShowInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nQueryRoleID);
        return true;
    }
}
