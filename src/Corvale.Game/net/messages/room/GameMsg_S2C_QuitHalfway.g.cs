namespace Corvale.Game.Net.Messages;

/// <summary>A dancer left the running dance.</summary>
public sealed class GameMsg_S2C_QuitHalfway : GameMsgBase
{
    public uint m_nRoleID;

    public GameMsg_S2C_QuitHalfway() : base(GameMsgType.MSG_S2C_QuitHalfway)
    {
    }

    public static GameMsg_S2C_QuitHalfway CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        return true;
    }
}
