using System.Text;

namespace Corvale.TestSupport;

/// <summary>
/// Bundles whose archive is sound but one entry is not, as a bad sector or a cut copy leaves them: the archive's
/// directory and every other entry read as written.
/// </summary>
public static class DamagedBundle
{
    /// <summary>
    /// A copy of <paramref name="bundle"/> in which the stored bytes of <paramref name="entry"/> are changed: the
    /// first sixteen are overwritten with 0xFF (a deflated entry then does not inflate), or, for a stored entry, only
    /// its first byte is flipped (it still reads, with other bytes than its checksum says).
    /// </summary>
    public static byte[] WithEntry(byte[] bundle, string entry)
    {
        var copy = (byte[])bundle.Clone();
        var name = Encoding.UTF8.GetBytes(entry);

        // The first occurrence of the name is in the entry's local header, which comes before its data and before
        // the archive's directory at the end: signature, versions, flags, method (at 8), ..., name length (26),
        // extra length (28), name, extra, data.
        var at = copy.AsSpan().IndexOf(name);
        if (at < 30 || BitConverter.ToUInt32(copy, at - 30) != 0x04034b50)
        {
            throw new ArgumentException($"No local header for '{entry}'", nameof(entry));
        }

        var header = at - 30;
        var method = BitConverter.ToUInt16(copy, header + 8);
        var data = at + name.Length + BitConverter.ToUInt16(copy, header + 28);
        if (method == 0)
        {
            copy[data] ^= 0x01;
        }
        else
        {
            copy.AsSpan(data, Math.Min(16, BitConverter.ToInt32(copy, header + 18))).Fill(0xFF);
        }

        return copy;
    }
}
