namespace Corvale.Game.Net.Messages;

/// <summary>
/// Raised by a record whose bytes break a rule of the protocol (a repeated key in a map that must not repeat).
/// The frame decoder drops that one frame and goes on with the next.
/// </summary>
public sealed class MsgDecodeException : Exception
{
    public MsgDecodeException(string message) : base(message)
    {
    }

    public static MsgDecodeException DuplicateKey<TKey>(string map, TKey key) =>
        new($"Key {key} repeats in {map}.");
}
