namespace Corvale.Game.Net.Messages;

/// <summary>Result of a head photo change.</summary>
public sealed class GameMsg_S2C_ChangeHeadPhotoRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_ChangeHeadPhotoRes() : base(GameMsgType.MSG_S2C_ChangeHeadPhotoRes)
    {
    }

    public static GameMsg_S2C_ChangeHeadPhotoRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
