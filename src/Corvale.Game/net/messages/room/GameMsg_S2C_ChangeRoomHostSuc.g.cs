namespace Corvale.Game.Net.Messages;

/// <summary>The new host.</summary>
public sealed class GameMsg_S2C_ChangeRoomHostSuc : GameMsgBase
{
    public short m_nOldHostPos;
    public byte m_nOldHostState;
    public short m_nNewHostPos;
    public byte m_nNewHostState;
    public string m_strPassword = string.Empty;

    public GameMsg_S2C_ChangeRoomHostSuc() : base(GameMsgType.MSG_S2C_ChangeRoomHostSuc)
    {
    }

    public static GameMsg_S2C_ChangeRoomHostSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nOldHostPos = reader.GetShort();
        m_nOldHostState = reader.GetByte();
        m_nNewHostPos = reader.GetShort();
        m_nNewHostState = reader.GetByte();
        m_strPassword = reader.GetPerfixString();
        return true;
    }
}
