namespace Corvale.Game.Net.Messages;

/// <summary>Result of a decoration setting.</summary>
public sealed class GameMsg_S2C_BeautifySettingRes : GameMsgBase
{
    public uint m_nMsgCode;

    public GameMsg_S2C_BeautifySettingRes() : base(GameMsgType.MSG_S2C_BeautifySettingRes)
    {
    }

    public static GameMsg_S2C_BeautifySettingRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        return true;
    }
}
