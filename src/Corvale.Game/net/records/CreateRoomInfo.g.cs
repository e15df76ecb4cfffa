using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>Settings of a room to create.</summary>
public sealed class CreateRoomInfo
{
    public string m_strName = string.Empty;
    public string m_strPassword = string.Empty;
    public int m_nScene;
    public byte m_nMusicMode;

    public void doEncode(WriteBuffer writer)
    {
        writer.PutString(m_strName);
        writer.PutString(m_strPassword);
        writer.PutInt(m_nScene);
        writer.PutByte(m_nMusicMode);
    }
}
