namespace Corvale.Game.Net.Messages;

/// <summary>Result of a favourite change.</summary>
public sealed class GameMsg_S2C_CollectMusic_ModifyRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_CollectMusic_ModifyRes() : base(GameMsgType.MSG_S2C_CollectMusic_ModifyRes)
    {
    }

    public static GameMsg_S2C_CollectMusic_ModifyRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
