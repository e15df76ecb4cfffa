namespace Corvale.Game.Net.Messages;

/// <summary>Quick entry failed.</summary>
public sealed class GameMsg_S2C_QuickEnterRoomFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_QuickEnterRoomFail() : base(GameMsgType.MSG_S2C_QuickEnterRoomFail)
    {
    }

    public static GameMsg_S2C_QuickEnterRoomFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
