using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A point in the scene and a heading in degrees about the vertical axis.</summary>
public sealed class PlayerPosition
{
    public float m_fPosX;
    public float m_fPosY;
    public float m_fPosZ;
    public float m_fAngle;

    public void doDecode(ReadBuffer reader)
    {
        m_fPosX = reader.GetFloat();
        m_fPosY = reader.GetFloat();
        m_fPosZ = reader.GetFloat();
        m_fAngle = reader.GetFloat();
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutFloat(m_fPosX);
        writer.PutFloat(m_fPosY);
        writer.PutFloat(m_fPosZ);
        writer.PutFloat(m_fAngle);
    }
}
