using Corvale.Engine.Audio;
using Corvale.Engine.Time;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Chooses the output streams: the PulseAudio server when there is one (it reports its latency, so the audio clock
/// is where the sound is heard), else raylib's device, else the silent device. Hit sounds get a short stream of their
/// own on the server, so they never wait behind the music's buffer.
/// </summary>
public static class SoundCard
{
    public const int SampleRate = 48000;

    /// <summary>The music's stream: mixed 5 ms at a time with about 30 ms held, which rides out a busy machine.</summary>
    public const int MusicPeriodFrames = 240;

    public const int MusicTargetFrames = 1440;

    /// <summary>The hits' stream: mixed 1 ms at a time with about 4 ms held.</summary>
    public const int HitPeriodFrames = 48;

    public const int HitTargetFrames = 192;

    /// <summary>The music's device: never null, a silent one when nothing can play.</summary>
    public static IAudioDevice OpenMusic(IClock clock)
    {
        AlsaErrors.Silence();
        var pulse = PulseAudioDevice.TryOpen(clock, "music", SampleRate, MusicPeriodFrames, MusicTargetFrames, out _);
        if (pulse is not null)
        {
            Diagnostics.Log.Info($"Audio: PulseAudio open, {SampleRate} Hz, music mixed {MusicPeriodFrames} frames at a time.");
            return pulse;
        }

        return RaylibAudioDevice.Open(clock, SampleRate);
    }

    /// <summary>A stream of the hit sounds' own, or null when only one stream can be had (they share the music's).</summary>
    public static IAudioDevice? OpenHits(IClock clock) =>
        PulseAudioDevice.TryOpen(clock, "hits", SampleRate, HitPeriodFrames, HitTargetFrames, out _);
}
