namespace Corvale.Game.Net.Messages;

/// <summary>Result of refusing an application.</summary>
public sealed class GameMsg_S2C_RefuseApplicaionRes : GameMsgBase
{
    public uint m_nMsgCode;
    public uint m_nRoleID;

    public GameMsg_S2C_RefuseApplicaionRes() : base(GameMsgType.MSG_S2C_RefuseApplicationResult)
    {
    }

    public static GameMsg_S2C_RefuseApplicaionRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        m_nRoleID = reader.GetUInt();
        return true;
    }
}
