using Corvale.Game.Net.Messages;

namespace Corvale.LocalServer;

/// <summary>Reads the raw password digest that ends the account requests.</summary>
internal static class WireReading
{
    /// <summary>Fills <paramref name="digest"/>; false when the frame ends before the digest does.</summary>
    public static bool TryReadDigest(ReadBuffer reader, byte[] digest)
    {
        if (reader.Remaining() < digest.Length)
        {
            return false;
        }
        for (int i = 0; i < digest.Length; i++)
        {
            digest[i] = reader.GetByte();
        }
        return true;
    }
}
