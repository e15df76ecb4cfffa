using Corvale.Engine.Time;

namespace Corvale.Engine.Audio;

/// <summary>
/// Produces the frames the device plays. The device calls it from its own thread; each call hands
/// <c>frames</c> interleaved stereo float frames to the device. <paramref name="timing"/> says where the
/// device was playing when it asked, which is what the audio clock follows.
/// </summary>
public interface IAudioRenderer
{
    void Render(Span<float> interleaved, int frames, DeviceTiming timing);
}

/// <summary>
/// Where a device was playing when it asked for frames: at <see cref="Time"/> (on the device's
/// <see cref="IAudioDevice.Clock"/>) it still held <see cref="QueuedFrames"/> of the frames handed to it
/// before, not yet heard. So the frame being heard then is the frames handed so far minus those.
/// </summary>
public readonly record struct DeviceTiming(double Time, double QueuedFrames)
{
    /// <summary>A pull that says nothing about the play position (a device with no clock).</summary>
    public static DeviceTiming Unknown => new(double.NaN, 0);

    public bool IsKnown => !double.IsNaN(Time);
}

/// <summary>
/// One output stream. The device pulls mixed frames from its renderer at its own pace and reports, with each
/// pull, where it is playing; the audio clock is that play position. Output is always stereo float.
/// </summary>
public interface IAudioDevice : IDisposable
{
    /// <summary>Output frames per second.</summary>
    int SampleRate { get; }

    /// <summary>Frames the device asks for at a time (its period): the latency of a newly started sound.</summary>
    int PeriodFrames { get; }

    /// <summary>False when nothing can be heard (no sound card): the clock still runs.</summary>
    bool IsAudible { get; }

    /// <summary>
    /// The steady clock the device's <see cref="DeviceTiming"/> is read on, and on which the audio clock moves
    /// between pulls. Null for a device stepped by hand: its audio clock is the frames handed to it.
    /// </summary>
    IClock? Clock { get; }

    /// <summary>
    /// How long the audio clock takes to close a gap to where the device says it plays: a device whose reports are
    /// rough (a guessed queue, pulls in bursts) is followed slowly, so its clock stays steady; one that reports its
    /// latency as it goes is followed closely.
    /// </summary>
    double FollowSeconds => 1.0;

    /// <summary>Starts pulling frames from <paramref name="renderer"/>. Called once.</summary>
    void Start(IAudioRenderer renderer);
}
