/*
 * Carries chat props as two counted sections, type and id pairs in use, then an id list per type.
 * doDecode and doEncode share one layout, with ushort counts and single-byte types and ids, and
 * must change together.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>The player's chat props: the prop in use per type and the props unlocked per type.</summary>
public sealed class ChatPropsInfo
{
    public Dictionary<byte, byte> m_mapProps = new();
    public Dictionary<byte, List<byte>> m_mapUnlockID = new();

    /// <summary>
    /// Adds to the maps without clearing them, so a type already present throws; entries read
    /// before the throw stay. Returns this instance for chaining.
    /// </summary>
    public ChatPropsInfo doDecode(ReadBuffer reader)
    {
        int propsCount = reader.GetUShort();
        for (int i = 0; i < propsCount; i++)
        {
            byte type = reader.GetByte();
            byte id = reader.GetByte();
            if (!m_mapProps.TryAdd(type, id))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapProps), type);
            }
        }
        int unlockCount = reader.GetUShort();
        for (int i = 0; i < unlockCount; i++)
        {
            byte type = reader.GetByte();
            var ids = new List<byte>();
            if (!m_mapUnlockID.TryAdd(type, ids))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_mapUnlockID), type);
            }
            // A count of zero is valid and leaves the type with an empty list.
            int idCount = reader.GetUShort();
            for (int j = 0; j < idCount; j++)
            {
                ids.Add(reader.GetByte());
            }
        }
        return this;
    }

    public void doEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_mapProps.Count);
        foreach (var (type, id) in m_mapProps)
        {
            writer.PutByte(type);
            writer.PutByte(id);
        }
        writer.PutUShort((ushort)m_mapUnlockID.Count);
        foreach (var (type, ids) in m_mapUnlockID)
        {
            // Type 1 with ids 4 and 9 goes out as byte 1, ushort 2, then bytes 4 and 9.
            writer.PutByte(type);
            writer.PutUShort((ushort)ids.Count);
            foreach (byte id in ids)
            {
                writer.PutByte(id);
            }
        }
    }
}
