namespace Corvale.Game.Net.Messages;

/// <summary>Another player refused this player's application.</summary>
public sealed class GameMSG_S2C_BeRefuseApplication : GameMsgBase
{
    public uint m_nRefuseRoleID;
    public string m_strRefuseRoleName = string.Empty;

    public GameMSG_S2C_BeRefuseApplication() : base(GameMsgType.MSG_S2C_BeRefuseApplication)
    {
    }

    public static GameMSG_S2C_BeRefuseApplication CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nRefuseRoleID = reader.GetUInt();
        m_strRefuseRoleName = reader.GetPerfixString();
        return true;
    }
}
