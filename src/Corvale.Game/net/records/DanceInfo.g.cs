using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A room's dance choice: stage, difficulty, mode, song and reversed keys.</summary>
public sealed class DanceInfo
{
    public int m_nScene;
    public byte m_nMusicLevel;
    public byte m_nMusicMode;
    public uint m_nMusicID;
    public byte m_nReverseKey;

    public void doDecode(ReadBuffer reader)
    {
        m_nScene = reader.GetInt();
        m_nMusicLevel = reader.GetByte();
        m_nMusicMode = reader.GetByte();
        m_nMusicID = reader.GetUInt();
        m_nReverseKey = reader.GetByte();
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutInt(m_nScene);
        writer.PutByte(m_nMusicLevel);
        writer.PutByte(m_nMusicMode);
        writer.PutUInt(m_nMusicID);
        writer.PutByte(m_nReverseKey);
    }
}
