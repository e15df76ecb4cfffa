/*
 * Plays short sounds through the low-latency manager and checks the samples that come out of a
 * device pulled by hand. Source 0 carries the loop, while hits alternate between sources 1 and 2
 * so that a new hit leaves the previous one sounding. Init has to come before any play, and plays
 * made earlier are dropped silently.
 */
using Corvale.Engine.Audio;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class LowLatencyAudioManagerTests : IDisposable
{
    private readonly AudioTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Builds a mono clip in which every sample has the same value, so the expected output is a
    /// plain sum of value times volume, whatever the position in the clip.
    /// </summary>
    private static AudioClip Constant(string name, float value, int frames)
    {
        var data = new float[frames];
        Array.Fill(data, value);
        return AudioClip.Create(name, frames, 1, AudioTestBed.Rate, data);
    }

    [Fact]
    public void ThePlayerIsSupportedOnTheDesktop() => Assert.True(LowLatencyAudioManager.IsSupported);

    [Fact]
    public void TheSelectorAlternatesOneAndTwo()
    {
        var selector = new LowLatencyAudioManager.OneTwoAlternate();
        Assert.Equal([1, 2, 1, 2, 1], Enumerable.Range(0, 5).Select(_ => selector.NextNativeSourceIndex()));
    }

    [Fact]
    public void CloseHitsDoNotCutEachOtherAndEachNameLoadsOnce()
    {
        var manager = LowLatencyAudioManager.Instance;
        manager.Init();
        var clip = Constant("hit", 0.25f, 4800);

        manager.PlayOne("hit", clip, 1f);
        // Only 100 of the 4800 frames are consumed, so the first hit is still sounding when the
        // second starts.
        _bed.Device.Pull(100);
        manager.PlayOne("hit", clip, 0.5f);
        var frame = _bed.Device.Pull(1);

        Assert.Equal(0.25f + 0.125f, frame[0], 5);
        var player = manager.Player!;
        Assert.True(player.GetSource(1).IsPlaying && player.GetSource(2).IsPlaying);
        Assert.False(player.GetSource(0).IsPlaying);

        // A different clip under a known name keeps the buffer loaded first.
        manager.PlayOne("hit", Constant("other", 0.9f, 10), 1f);
        // This third hit returns to source 1 and replaces the first one. With the cached buffer
        // the sum stays 0.25 + 0.125; the new clip would have given 0.9 + 0.125.
        Assert.Equal(0.25f + 0.125f, _bed.Device.Pull(1)[0], 5);
    }

    [Fact]
    public void GivenAStreamOfTheirOwnHitsPlayThereAndNotBehindTheMusic()
    {
        using var hitDevice = new ManualAudioDevice(AudioTestBed.Rate, 48);
        var hits = new AudioMixer(hitDevice);
        AudioSettings.Use(_bed.Mixer, hits);
        var manager = LowLatencyAudioManager.Instance;
        manager.Init();

        manager.PlayOne("hit", Constant("hit", 0.25f, 480), 1f);

        Assert.Equal(0.25f, hitDevice.Pull(48)[0], 5);
        // Silence on the music device shows that the hit was routed to the second mixer only, not
        // mixed into both.
        Assert.Equal(0f, _bed.Device.Pull(48)[0]);
    }

    [Fact]
    public void TheLoopPlaysOnSourceZeroUntilStopped()
    {
        var manager = LowLatencyAudioManager.Instance;
        manager.Init();

        manager.PlayLoop("hold", Constant("hold", 0.5f, 10), 0.5f);
        // The clip is only 10 frames long, so a source still playing after 0.1 s must have looped.
        _bed.Device.PullSeconds(0.1);
        Assert.True(manager.Player!.GetSource(0).IsPlaying);

        manager.StopLoop();
        Assert.False(manager.Player.GetSource(0).IsPlaying);
        Assert.Equal(0f, _bed.Device.Pull(1)[0]);
    }

    [Fact]
    public void PlaysBeforeInitAreIgnored()
    {
        var manager = LowLatencyAudioManager.Instance;

        manager.PlayOne("hit", Constant("hit", 0.5f, 10), 1f);
        // Stopping a loop before Init must not throw either.
        manager.StopLoop();

        Assert.Equal(0f, _bed.Device.Pull(1)[0]);
    }
}
