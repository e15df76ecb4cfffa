namespace Corvale.Game.Net.Messages;

/// <summary>Result of a mood label change.</summary>
public sealed class GameMsg_S2C_ChangeLabelRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeLabelRes() : base(GameMsgType.MSG_S2C_ChangeLabelRes)
    {
    }

    public static GameMsg_S2C_ChangeLabelRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
