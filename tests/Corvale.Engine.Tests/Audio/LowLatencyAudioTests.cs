/*
 * Plays preloaded sounds through LowLatencyAudio, which works directly on an AudioMixer without
 * scene objects. The constructor sets up device, mixer and player and calls Initialize before any
 * test loads or plays. A test then turns a clip into a buffer with Load, picks one of three
 * sources by index or through a selector, calls Play with its options, and pulls frames to see
 * what is heard.
 */
using Corvale.Engine.Audio;

namespace Corvale.Engine.Tests.Audio;

public sealed class LowLatencyAudioTests
{
    private readonly ManualAudioDevice _device = new(48000, periodFrames: 256);
    private readonly AudioMixer _mixer;
    private readonly LowLatencyAudio _player;

    public LowLatencyAudioTests()
    {
        _mixer = new AudioMixer(_device);
        _player = new LowLatencyAudio(_mixer);
        _player.Initialize();
    }

    /// <summary>
    /// Hands out its indices in turn and starts over at the end: (1, 2) gives 1, 2, 1. It needs at
    /// least one index, since the remainder by zero would throw.
    /// </summary>
    private sealed class Sequence(params int[] indices) : INativeSourceSelector
    {
        private int _next;

        public int NextNativeSourceIndex() => indices[_next++ % indices.Length];
    }

    [Fact]
    public void IsSupportedOnEveryDevice() => Assert.True(LowLatencyAudio.IsSupported);

    [Fact]
    public void OneShotsOnTwoSourcesOverlapAndAThirdCutsTheFirst()
    {
        var selector = new Sequence(1, 2);
        var a = _player.Load(WavBytes.Constant(0.1f, 48000, name: "a"));
        var b = _player.Load(WavBytes.Constant(0.2f, 48000, name: "b"));
        var c = _player.Load(WavBytes.Constant(0.4f, 48000, name: "c"));

        _player.Play(a, _player.GetSource(selector), NativePlayOptions.Default);
        _player.Play(b, _player.GetSource(selector), NativePlayOptions.Default);
        Assert.Equal(0.3f, _device.Pull(1)[0], 5);

        // The selector is back at source 1, so c replaces a there: 0.2 + 0.4 = 0.6, where an
        // overlap of all three would give 0.7.
        _player.Play(c, _player.GetSource(selector), NativePlayOptions.Default);
        Assert.Equal(0.6f, _device.Pull(1)[0], 5);
    }

    [Fact]
    public void APlaySoundsInTheVeryNextBuffer()
    {
        // Moves the mixer off frame 0 and off a period boundary, so the play has to start from the
        // mixer's current position.
        _device.Pull(100);
        var hit = _player.Load(WavBytes.Constant(0.5f, 10, name: "hit"));

        _player.Play(hit, _player.GetSource(1), NativePlayOptions.Default with { Volume = 0.5f });

        var buffer = _device.Pull(256);
        Assert.Equal(0.25f, buffer[0]);
        Assert.Equal(0.25f, buffer[1]);
        // Samples are interleaved, so index 20 is the left side of frame 10, the first after the
        // 10-frame clip.
        Assert.Equal(0f, buffer[20]);
    }

    [Fact]
    public void TheLoopVoiceKeepsPlayingUntilStopped()
    {
        var loop = _player.Load(WavBytes.Constant(0.5f, 100, name: "loop"));
        var source = _player.GetSource(0);

        _player.Play(loop, source, NativePlayOptions.Default with { Loop = true });
        // One second is 480 rounds of the 100-frame clip, so only a looping voice is still
        // sounding.
        _device.PullSeconds(1);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, _device.Pull(1)[0]);

        _player.Stop(source);
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, _device.Pull(1)[0]);
    }

    /// <summary>
    /// Pan lowers only the side the sound moves away from, by the size of the pan, and leaves the
    /// other at full level: 0.5 gives half on the left and all of it on the right. The centre does
    /// not lower either side.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, 0f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(0f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 1f)]
    public void PanMovesTheSoundBetweenSides(float pan, float left, float right)
    {
        var hit = _player.Load(WavBytes.Constant(0.5f, 10, name: "hit"));

        _player.Play(hit, _player.GetSource(1), NativePlayOptions.Default with { Pan = pan });

        var frame = _device.Pull(1);
        Assert.Equal(0.5f * left, frame[0]);
        Assert.Equal(0.5f * right, frame[1]);
    }

    [Fact]
    public void StreamedClipsAreDecodedIntoMemoryOnLoad()
    {
        var clip = AudioClip.FromBytes("ogg", OggFixture.Bytes, AudioClipLoadType.Streaming);

        var buffer = _player.Load(clip);

        // The lengths are compared to two decimals, in seconds.
        Assert.Equal(clip.length, buffer.Length, 2);
        _player.Play(buffer, _player.GetSource(2), NativePlayOptions.Default);
        _device.PullSeconds(0.1);
        // The source is fetched a second time, so this also shows that an index leads to the same
        // voice on each call.
        Assert.True(_player.GetSource(2).IsPlaying);
    }

    /// <summary>
    /// The two nearest values outside the valid indices 0 to 2.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(3)]
    public void SourceIndexOutOfRangeIsRefused(int index) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => _player.GetSource(index));

    [Fact]
    public void DisposeFreesTheVoicesAndInvalidatesSources()
    {
        var source = _player.GetSource(1);
        Assert.Equal(3, _mixer.VoiceCount);

        _player.Dispose();

        Assert.False(source.IsValid);
        Assert.Equal(0, _mixer.VoiceCount);
        // Loading and playing after Dispose must not throw; the stale source just stays silent.
        _player.Play(_player.Load(WavBytes.Constant(0.5f, 10)), source, NativePlayOptions.Default);
        Assert.Equal(0f, _device.Pull(1)[0]);
    }
}
