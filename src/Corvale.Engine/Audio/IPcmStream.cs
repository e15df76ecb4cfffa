namespace Corvale.Engine.Audio;

/// <summary>A decoder that hands out interleaved float frames in order and can jump to a frame.</summary>
public interface IPcmStream : IDisposable
{
    int Channels { get; }

    int SampleRate { get; }

    /// <summary>Frames in the whole stream.</summary>
    long TotalFrames { get; }

    /// <summary>
    /// Reads up to <paramref name="frames"/> frames into <paramref name="interleaved"/> from frame
    /// <paramref name="offsetFrames"/> of the buffer on; returns how many were read (0 at the end).
    /// </summary>
    int Read(float[] interleaved, int offsetFrames, int frames);

    void Seek(long frame);
}
