using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A player's longitude and latitude (m_nDimension).</summary>
public sealed class CRoleGPSPosition
{
    public float m_nLongitude;
    public float m_nDimension;

    public void doDecode(ReadBuffer reader)
    {
        m_nLongitude = reader.GetFloat();
        m_nDimension = reader.GetFloat();
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutFloat(m_nLongitude);
        writer.PutFloat(m_nDimension);
    }
}
