namespace Corvale.Game.Net.Messages;

/// <summary>Result of a start, with the assist players taken.</summary>
public sealed class GameMsg_S2C_TrainCamp_StartMusicRes : GameMsgBase
{
    public uint m_nMsgCode;
    public List<uint> m_setAssistPlayer = new();

    public GameMsg_S2C_TrainCamp_StartMusicRes() : base(GameMsgType.MSG_S2C_TrainCamp_StartMusicRes)
    {
    }

    public static GameMsg_S2C_TrainCamp_StartMusicRes CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        m_nMsgCode = reader.GetUInt();
        int setAssistPlayerCount = reader.GetUShort();
        for (int i = 0; i < setAssistPlayerCount; i++)
        {
            m_setAssistPlayer.Add(reader.GetUInt());
        }
        return true;
    }
}
