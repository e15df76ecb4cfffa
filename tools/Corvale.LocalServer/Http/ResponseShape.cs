namespace Corvale.LocalServer.Http;

/// <summary>How the server misbehaves for one request, so clients can be tried against slow and stuck servers.</summary>
public sealed record ResponseShape
{
    /// <summary>Send this many body bytes, then nothing more until the connection is dropped.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Send the body at about this rate.</summary>
    public int? BytesPerSecond { get; init; }

    /// <summary>Answer with this status and no body instead of the file.</summary>
    public int? Status { get; init; }

    /// <summary>Announce the full length but close after this many bytes.</summary>
    public long? CloseAfterBytes { get; init; }
}
