namespace Corvale.Game.Net.Messages;

/// <summary>Result of a head frame change.</summary>
public sealed class GameMsg_S2C_ChangeHeadFrameRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeHeadFrameRes() : base(GameMsgType.MSG_S2C_ChangeHeadFrameRes)
    {
    }

    public static GameMsg_S2C_ChangeHeadFrameRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
