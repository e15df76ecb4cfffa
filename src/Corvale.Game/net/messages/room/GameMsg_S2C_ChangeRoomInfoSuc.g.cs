namespace Corvale.Game.Net.Messages;

/// <summary>The room's new name and password.</summary>
public sealed class GameMsg_S2C_ChangeRoomInfoSuc : GameMsgBase
{
    public string m_strRoomName = string.Empty;
    public string m_strRoomPwd = string.Empty;
    public bool m_bHasPwd;

    public GameMsg_S2C_ChangeRoomInfoSuc() : base(GameMsgType.MSG_S2C_ChangeRoomInfoSuc)
    {
    }

    public static GameMsg_S2C_ChangeRoomInfoSuc CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_strRoomName = reader.GetPerfixString();
        m_strRoomPwd = reader.GetPerfixString();
        m_bHasPwd = reader.GetBool();
        return true;
    }
}
