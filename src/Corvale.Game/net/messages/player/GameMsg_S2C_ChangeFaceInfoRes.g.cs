namespace Corvale.Game.Net.Messages;

/// <summary>Result of a face change.</summary>
public sealed class GameMsg_S2C_ChangeFaceInfoRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeFaceInfoRes() : base(GameMsgType.MSG_S2C_ChangeFaceInfoRes)
    {
    }

    public static GameMsg_S2C_ChangeFaceInfoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
