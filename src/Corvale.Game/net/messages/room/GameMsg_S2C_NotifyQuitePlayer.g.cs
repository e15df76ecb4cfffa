namespace Corvale.Game.Net.Messages;

/// <summary>A player left; the host and password that hold from now.</summary>
public sealed class GameMsg_S2C_NotifyQuitePlayer : GameMsgBase
{
    public byte m_nQuitType;
    public short m_nPlayerPos;
    public byte m_nHostState;
    public short m_nHostPos;
    public string m_strPassword = string.Empty;

    public GameMsg_S2C_NotifyQuitePlayer() : base(GameMsgType.MSG_S2C_NotifyQuitePlayer)
    {
    }

    public static GameMsg_S2C_NotifyQuitePlayer CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nQuitType = reader.GetByte();
        m_nPlayerPos = reader.GetShort();
        m_nHostState = reader.GetByte();
        m_nHostPos = reader.GetShort();
        m_strPassword = reader.GetPerfixString();
        return true;
    }
}
