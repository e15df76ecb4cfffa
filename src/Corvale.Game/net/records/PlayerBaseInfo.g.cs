using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>What every player record starts with.</summary>
public class PlayerBaseInfo
{
    public uint m_nRoleID;
    public byte m_nSex;
    public byte m_nVIPLevel;
    public ushort m_nLevel;
    public byte m_nHeadPhoto;
    public uint m_nHeadFrame;
    public string m_strRoleName = string.Empty;

    public virtual void DoDecode(ReadBuffer reader)
    {
        m_nRoleID = reader.GetUInt();
        m_nSex = reader.GetByte();
        m_nVIPLevel = reader.GetByte();
        m_nLevel = reader.GetUShort();
        m_nHeadPhoto = reader.GetByte();
        m_nHeadFrame = reader.GetUInt();
        m_strRoleName = reader.GetPerfixString();
    }
}
