namespace Corvale.Game.Net.Messages;

/// <summary>New room name and password.</summary>
public sealed class GameMsg_C2S_ChangeRoomInfo : GameMsgBase
{
    public string m_strRoomName = string.Empty;
    public string m_strRoomPwd = string.Empty;

    public GameMsg_C2S_ChangeRoomInfo() : base(GameMsgType.MSG_C2S_ChangeRoomInfo)
    {
    }

    public override bool doEncode(WriteBuffer writer)
    {
        writer.PutString(m_strRoomName);
        writer.PutString(m_strRoomPwd);
        return true;
    }
}
