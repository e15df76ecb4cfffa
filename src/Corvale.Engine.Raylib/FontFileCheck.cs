using System.Buffers.Binary;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Checks that font bytes are one TrueType/OpenType face whose table directory stays inside the data
/// before the rasterizer reads them: the rasterizer trusts the offsets it finds, so a cut or damaged
/// file from a bundle would make it read past the end of the buffer.
/// </summary>
public static class FontFileCheck
{
    public static bool IsUsable(ReadOnlySpan<byte> data, out string reason)
    {
        if (data.Length < 12)
        {
            reason = $"only {data.Length} bytes";
            return false;
        }

        var tag = BinaryPrimitives.ReadUInt32BigEndian(data);
        if (tag == 0x74746366) // "ttcf"
        {
            reason = "a font collection (.ttc); one TTF/OTF face is needed";
            return false;
        }

        if (tag is not (0x00010000 or 0x74727565 or 0x4F54544F)) // 1.0, "true", "OTTO"
        {
            reason = "not a TTF/OTF file";
            return false;
        }

        var tables = BinaryPrimitives.ReadUInt16BigEndian(data[4..]);
        if (tables == 0 || 12 + tables * 16 > data.Length)
        {
            reason = $"the table directory ({tables} tables) does not fit in {data.Length} bytes";
            return false;
        }

        for (var i = 0; i < tables; i++)
        {
            var entry = data.Slice(12 + i * 16, 16);
            var offset = (long)BinaryPrimitives.ReadUInt32BigEndian(entry[8..]);
            var length = (long)BinaryPrimitives.ReadUInt32BigEndian(entry[12..]);
            if (offset + length > data.Length)
            {
                var name = System.Text.Encoding.ASCII.GetString(entry[..4]);
                reason = $"table '{name}' ends at byte {offset + length}, past the end of the {data.Length}-byte file";
                return false;
            }
        }

        reason = "";
        return true;
    }
}
