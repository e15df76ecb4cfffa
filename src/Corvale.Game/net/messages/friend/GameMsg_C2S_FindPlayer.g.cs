namespace Corvale.Game.Net.Messages;

/// <summary>Searches a player by role id (name empty) or by name (id 0).</summary>
public sealed class GameMsg_C2S_FindPlayer : GameMsgBase
{
    public uint m_nRoleId;
    public string m_strRoleName = string.Empty;

    public GameMsg_C2S_FindPlayer() : base(GameMsgType.MSG_C2S_FindPlayer)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutUInt(m_nRoleId);
        writer.PutString(m_strRoleName);
        return true;
    }
}
