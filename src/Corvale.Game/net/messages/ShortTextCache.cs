using System.Buffers.Binary;
using System.Text;

namespace Corvale.Game.Net.Messages;

/// <summary>
/// The texts of the short UTF-8 strings a reader met lately, in a table of slots chosen by a hash of the bytes; a
/// string whose bytes match its slot's comes back as the same string object, any other is decoded and takes the
/// slot. Strings are immutable, so sharing one is never seen. Used by one thread, the reader's.
/// </summary>
internal sealed class ShortTextCache
{
    /// <summary>The longest string, in bytes, the cache keeps.</summary>
    public const int MaxBytes = 32;

    private const int SlotBits = 8;
    private const int Slots = 1 << SlotBits;

    // Slot i keeps its bytes at i * MaxBytes, so a miss copies them in place and allocates nothing but the string.
    private readonly byte[] keys = new byte[Slots * MaxBytes];
    private readonly byte[] lengths = new byte[Slots];
    private readonly string?[] strings = new string?[Slots];

    public string Get(ReadOnlySpan<byte> bytes)
    {
        int slot = Slot(bytes);
        var key = keys.AsSpan(slot * MaxBytes, bytes.Length);
        var known = strings[slot];
        if (known is not null && lengths[slot] == bytes.Length && key.SequenceEqual(bytes))
        {
            return known;
        }

        var text = Encoding.UTF8.GetString(bytes);
        bytes.CopyTo(key);
        lengths[slot] = (byte)bytes.Length;
        strings[slot] = text;
        return text;
    }

    private static int Slot(ReadOnlySpan<byte> bytes)
    {
        ulong head;
        ulong tail;
        if (bytes.Length >= 8)
        {
            head = BinaryPrimitives.ReadUInt64LittleEndian(bytes);
            tail = BinaryPrimitives.ReadUInt64LittleEndian(bytes[^8..]);
        }
        else if (bytes.Length >= 4)
        {
            head = BinaryPrimitives.ReadUInt32LittleEndian(bytes);
            tail = BinaryPrimitives.ReadUInt32LittleEndian(bytes[^4..]);
        }
        else
        {
            head = 0;
            foreach (var b in bytes)
            {
                head = (head << 8) | b;
            }

            tail = 0;
        }

        var hash = ((head * 0x9E3779B97F4A7C15UL) ^ tail ^ (ulong)bytes.Length) * 0xC2B2AE3D27D4EB4FUL;
        return (int)(hash >> (64 - SlotBits));
    }
}
