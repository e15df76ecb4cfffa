/*
 * Reads and writes a player's decorations as two counted sections, the id in use per type and then
 * the unlocked ids per type. DoEncode writes the fields in the order and widths DoDecode reads, so
 * a change to one needs the same change in the other. AddUnlockItem extends the unlocked lists in
 * memory.
 */
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>Profile decorations: the id in use per beautify type and the ids unlocked per type.</summary>
public sealed class BeautifyInfo
{
    public Dictionary<byte, ushort> m_decoratedDic = new();
    public Dictionary<byte, List<ushort>> m_unlockedDic = new();

    /// <summary>
    /// Needs a fresh instance: neither map is cleared, so a type held from an earlier call throws
    /// just like a repeat within the message.
    /// </summary>
    public void DoDecode(ReadBuffer reader)
    {
        int decoratedCount = reader.GetUShort();
        for (int i = 0; i < decoratedCount; i++)
        {
            byte type = reader.GetByte();
            ushort id = reader.GetUShort();
            if (!m_decoratedDic.TryAdd(type, id))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_decoratedDic), type);
            }
        }
        int unlockedCount = reader.GetUShort();
        for (int i = 0; i < unlockedCount; i++)
        {
            byte type = reader.GetByte();
            var ids = new List<ushort>();
            // The list is stored while empty and filled below through the same reference.
            if (!m_unlockedDic.TryAdd(type, ids))
            {
                throw MsgDecodeException.DuplicateKey(nameof(m_unlockedDic), type);
            }
            int idCount = reader.GetUShort();
            for (int j = 0; j < idCount; j++)
            {
                ids.Add(reader.GetUShort());
            }
        }
    }

    public void DoEncode(WriteBuffer writer)
    {
        writer.PutUShort((ushort)m_decoratedDic.Count);
        foreach (var (type, id) in m_decoratedDic)
        {
            writer.PutByte(type);
            writer.PutUShort(id);
        }
        writer.PutUShort((ushort)m_unlockedDic.Count);
        foreach (var (type, ids) in m_unlockedDic)
        {
            writer.PutByte(type);
            writer.PutUShort((ushort)ids.Count);
            foreach (ushort id in ids)
            {
                writer.PutUShort(id);
            }
        }
    }

    /// <summary>
    /// Keeps ids unique: adding id 7 twice under a new type 2 creates the list [7], then leaves it
    /// unchanged.
    /// </summary>
    public void AddUnlockItem(byte type, ushort id)
    {
        if (!m_unlockedDic.TryGetValue(type, out var ids))
        {
            m_unlockedDic[type] = new List<ushort> { id };
        }
        else if (!ids.Contains(id))
        {
            ids.Add(id);
        }
    }
}
