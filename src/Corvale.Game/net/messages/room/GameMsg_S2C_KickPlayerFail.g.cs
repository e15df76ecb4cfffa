namespace Corvale.Game.Net.Messages;

/// <summary>Removing a player failed.</summary>
public sealed class GameMsg_S2C_KickPlayerFail : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_KickPlayerFail() : base(GameMsgType.MSG_S2C_KickPlayerFail)
    {
    }

    public static GameMsg_S2C_KickPlayerFail CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
