namespace Corvale.Game.Net.Messages;

/// <summary>The players already taken as assist players.</summary>
public sealed class GameMsg_S2C_TrainCamp_GetAssistedRes : GameMsgBase
{
    public List<uint> m_setRoleID = new();

    public GameMsg_S2C_TrainCamp_GetAssistedRes() : base(GameMsgType.MSG_S2C_TrainCamp_GetAssistedRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_GetAssistedRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int setRoleIDCount = reader.GetUShort();
        for (int i = 0; i < setRoleIDCount; i++)
        {
            m_setRoleID.Add(reader.GetUInt());
        }
        return true;
    }
}
