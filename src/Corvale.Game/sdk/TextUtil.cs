namespace Corvale.Game.Sdk;

public static class TextUtil
{
    /// <summary>Two lower-case hex digits per byte, in byte order.</summary>
    public static string ByteToHexString(byte[] bytes) => Convert.ToHexStringLower(bytes);
}
