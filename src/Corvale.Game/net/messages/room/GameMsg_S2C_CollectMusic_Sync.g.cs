namespace Corvale.Game.Net.Messages;

/// <summary>The player's favourite songs.</summary>
public sealed class GameMsg_S2C_CollectMusic_Sync : GameMsgBase
{
    public List<uint> m_setMusic = new();

    public GameMsg_S2C_CollectMusic_Sync() : base(GameMsgType.MSG_S2C_CollectMusic_Sync)
    {
    }

    public static GameMsg_S2C_CollectMusic_Sync CreateMsg() => new();

    public override bool doDecode(ReadBuffer reader)
    {
        int setMusicCount = reader.GetUShort();
        for (int i = 0; i < setMusicCount; i++)
        {
            m_setMusic.Add(reader.GetUInt());
        }
        return true;
    }
}
