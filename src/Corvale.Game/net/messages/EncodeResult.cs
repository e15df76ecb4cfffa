namespace Corvale.Game.Net.Messages;

/// <summary>What became of one frame handed to the encoder.</summary>
public enum EncodeResult
{
    /// <summary>The whole frame is in the writer.</summary>
    Ok,

    /// <summary>The frame did not fit behind the frames already packed; it may fit once the writer is emptied.</summary>
    NoRoom,

    /// <summary>
    /// The frame can never be sent: it would not fit an empty writer, or it is longer than the 65,535 bytes the
    /// size field can express. Retrying it only blocks whatever is queued behind it.
    /// </summary>
    TooLarge,
}
