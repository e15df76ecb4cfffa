using System.Numerics;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A member of a room: the player, their place, role and state, where they stand and how they look.</summary>
public sealed class RoomPlayerInfo : PlayerBaseInfo
{
    public bool m_bHost;
    public short m_nRoomPos;
    public byte m_nRoleType;
    public byte m_nRoleState;
    public PlayerPosition m_position = new();
    public List<uint> m_listClothes = new();
    public List<uint> m_listModelItems = new();

    /// <summary>Facial part to value; the wire carries the value times 100 as a byte, so 0 to 2.55.</summary>
    public Dictionary<byte, float> m_mapFaceData = new();

    public Vector3 PlayerPosition => new(m_position.m_fPosX, m_position.m_fPosY, m_position.m_fPosZ);

    public Quaternion PlayerRotation => Transform.FromEuler(new Vector3(0f, m_position.m_fAngle, 0f));

    public void doDecode(ReadBuffer reader)
    {
        DoDecode(reader);
        m_bHost = reader.GetBool();
        m_nRoomPos = reader.GetShort();
        m_nRoleType = reader.GetByte();
        m_nRoleState = reader.GetByte();
        m_position.doDecode(reader);
        int clothesCount = reader.GetUShort();
        for (int i = 0; i < clothesCount; i++)
        {
            m_listClothes.Add(reader.GetUInt());
        }
        int modelItemsCount = reader.GetUShort();
        for (int i = 0; i < modelItemsCount; i++)
        {
            m_listModelItems.Add(reader.GetUInt());
        }
        int faceCount = reader.GetUShort();
        for (int i = 0; i < faceCount; i++)
        {
            byte key = reader.GetByte();
            float value = reader.GetByte() / 100.0f;
            if (!m_mapFaceData.TryAdd(key, value))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapFaceData), key);
            }
        }
    }

    /// <summary>The member as the server sends it; a face value goes out as the nearest byte of value times 100.</summary>
    public void doEncode(WriteBuffer writer)
    {
        DoEncode(writer);
        writer.PutBool(m_bHost);
        writer.PutShort(m_nRoomPos);
        writer.PutByte(m_nRoleType);
        writer.PutByte(m_nRoleState);
        m_position.doEncode(writer);
        writer.PutUShort((ushort)m_listClothes.Count);
        foreach (uint item in m_listClothes)
        {
            writer.PutUInt(item);
        }
        writer.PutUShort((ushort)m_listModelItems.Count);
        foreach (uint item in m_listModelItems)
        {
            writer.PutUInt(item);
        }
        writer.PutUShort((ushort)m_mapFaceData.Count);
        foreach (var (key, value) in m_mapFaceData)
        {
            writer.PutByte(key);
            writer.PutByte((byte)Math.Clamp(MathF.Round(value * 100.0f), 0f, 255f));
        }
    }
}
