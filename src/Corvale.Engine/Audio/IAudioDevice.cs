namespace Corvale.Engine.Audio;

/// <summary>
/// Produces the frames the device plays. The device calls it from its own thread; each call hands
/// <c>frames</c> interleaved stereo float frames to the device and moves the audio clock on by as many.
/// </summary>
public interface IAudioRenderer
{
    void Render(Span<float> interleaved, int frames);
}

/// <summary>
/// One output stream. The device pulls mixed frames from its renderer at its own pace; the number of
/// frames it has pulled is the audio clock. Output is always stereo float.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Frames the device asks for at a time (its period): the latency of a newly started sound.</summary>
    int PeriodFrames { get; }

    /// <summary>False when nothing can be heard (no sound card): the clock still runs.</summary>
    bool IsAudible { get; }

    /// <summary>Starts pulling frames from <paramref name="renderer"/>. Called once.</summary>
    void Start(IAudioRenderer renderer);
}
