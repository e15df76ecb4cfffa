using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>State of the compensation activity.</summary>
public sealed class ActivityCompensate
{
    public byte m_nActivityID;
    public uint m_nOpenTime;
    public List<byte> m_setGetRewardID = new();

    public void doDecode(ReadBuffer reader)
    {
        m_nActivityID = reader.GetByte();
        m_nOpenTime = reader.GetUInt();
        int setGetRewardIDCount = reader.GetUShort();
        for (int i = 0; i < setGetRewardIDCount; i++)
        {
            m_setGetRewardID.Add(reader.GetByte());
        }
    }
}
