/*
 * Plays AudioSource components through an AudioMixer on a hand-pulled device and compares the
 * output sample by sample. The constructor puts the mixer on the device and makes it the one
 * AudioSettings uses; tests then make sources with NewSource, and the output moves on only when
 * they pull frames. Ramp clips hold (k + 1) / 65536 at frame k, so a single output value tells
 * which clip frame was played. The last test leaves this setup aside and runs a silent device on
 * its own clock.
 */
using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Audio;

public sealed class AudioMixerTests
{
    private const int Rate = 48000;
    private readonly ManualAudioDevice _device = new(Rate, periodFrames: 256);
    private readonly AudioMixer _mixer;

    /// <summary>
    /// xUnit builds a new instance for each test, so every test begins with a mixer at frame 0 and
    /// without voices.
    /// </summary>
    public AudioMixerTests()
    {
        _ = new EngineLoop(new ManualClock());
        _mixer = new AudioMixer(_device);
        AudioSettings.Use(_mixer);
    }

    private static AudioSource NewSource(AudioClip clip)
    {
        var source = new SceneObject("source").AddComponent<AudioSource>();
        source.clip = clip;
        return source;
    }

    /// <summary>Pulls <paramref name="frames"/> frames in device periods and returns the left channel.</summary>
    private float[] PullLeft(int frames)
    {
        var left = new float[frames];
        for (var at = 0; at < frames;)
        {
            // The last pull may be shorter than a period: 600 frames come as 256, 256 and 88.
            var n = Math.Min(_device.PeriodFrames, frames - at);
            var buffer = _device.Pull(n);
            for (var i = 0; i < n; i++)
            {
                left[at + i] = buffer[i * 2];
            }

            at += n;
        }

        return left;
    }

    /// <summary>
    /// The values sit around the 256-frame period: 255 is the last frame of the first buffer, 256
    /// the first of the second, and 4099 falls three frames into a later one.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(255)]
    [InlineData(256)]
    [InlineData(1000)]
    [InlineData(4099)]
    public void ScheduledStartLandsOnTheExactFrame(int startFrame)
    {
        var source = NewSource(WavBytes.Ramp(Rate, Rate));

        source.PlayScheduled(startFrame / (double)Rate);
        var left = PullLeft(startFrame + 600);

        Assert.True(source.isPlaying);
        for (var i = 0; i < startFrame; i++)
        {
            Assert.Equal(0f, left[i]);
        }

        // Frame k of the output holds clip frame k - start.
        for (var k = startFrame; k < left.Length; k++)
        {
            // Exact equality holds because these fractions fit a float without rounding. The + 1
            // keeps clip frame 0 from looking like silence, so a start one frame late would show.
            Assert.Equal((k - startFrame + 1) / 65536f, left[k]);
        }

        Assert.Equal(left.Length - startFrame, source.timeSamples);
    }

    [Fact]
    public void PlayStartsWithTheNextBufferAndTheClockCountsHandedFrames()
    {
        PullLeft(300);
        var source = NewSource(WavBytes.Ramp(Rate, Rate));

        source.Play();
        var left = PullLeft(256);

        Assert.Equal(1 / 65536f, left[0]);
        // The 300 frames pulled before the source existed count too: 300 + 256 = 556. This device
        // has no clock of its own, so dspTime is that count over the rate.
        Assert.Equal(556, _mixer.FramesRendered);
        Assert.Equal(556 / (double)Rate, AudioSettings.dspTime);
    }

    [Fact]
    public void AStartScheduledInThePastBeginsWhereItWouldBeByNow()
    {
        PullLeft(1000);
        var source = NewSource(WavBytes.Ramp(Rate, Rate));

        // The start lies at frame 400 and the mixer is at 1000, so the first 600 clip frames are
        // skipped: the output opens with clip frame 600, whose value is 601 / 65536, and ten
        // frames later the position is 610.
        source.PlayScheduled(400 / (double)Rate);
        var left = PullLeft(10);

        Assert.Equal(601 / 65536f, left[0]);
        Assert.Equal(610, source.timeSamples);
    }

    [Fact]
    public void PositionNeverRunsBackwardsAndMatchesFramesPlayed()
    {
        // The clip must outlast the loop for time to grow at every step: the 200 pulls take 172 *
        // 256 + 28 * 100 = 46832 frames of its 96000.
        var source = NewSource(WavBytes.Ramp(Rate * 2, Rate));
        source.Play();
        var last = -1f;
        for (var period = 1; period <= 200; period++)
        {
            _device.Pull(period % 7 == 0 ? 100 : 256);
            var t = source.time;
            Assert.True(t > last, $"time went from {last} to {t}");
            last = t;
        }

        Assert.Equal(_mixer.FramesRendered, source.timeSamples);
    }

    [Theory]
    [InlineData(44100)]
    [InlineData(24000)]
    [InlineData(22050)]
    [InlineData(96000)]
    public void ResampledClipsKeepExactTime(int clipRate)
    {
        // Three seconds of clip keep the end out of reach of the two that are pulled. A step such
        // as 44100 / 48000 = 0.91875 has no exact binary form, so a position summed from rounded
        // steps could drift off the expected 88200.
        var source = NewSource(WavBytes.Constant(0.5f, clipRate * 3, clipRate));
        source.Play();

        _device.PullSeconds(2);

        Assert.Equal(clipRate * 2, source.timeSamples);
        Assert.Equal(2f, source.time, 5);
    }

    [Fact]
    public void ResamplingInterpolatesBetweenFrames()
    {
        var data = new float[] { 0f, 1f, 0f, -1f };
        // At half the device rate each output frame moves 0.5 clip frames: positions 0, 0.5, 1 and
        // so on to 3.5. Eight output frames therefore use up the four clip frames, and the source
        // has ended by the last check.
        var source = NewSource(AudioClip.Create("tri", 4, 1, Rate / 2, data));
        source.Play();

        var left = PullLeft(8);

        // Past the last frame there is nothing to lean towards: it holds.
        Assert.Equal([0f, 0.5f, 1f, 0.5f, 0f, -0.5f, -1f, -1f], left);
        Assert.False(source.isPlaying);
    }

    [Fact]
    public void PauseHoldsThePositionAndUnpauseGoesOn()
    {
        var source = NewSource(WavBytes.Ramp(Rate, Rate));
        source.Play();
        PullLeft(500);

        source.Pause();
        var paused = PullLeft(1000);
        Assert.All(paused, s => Assert.Equal(0f, s));
        Assert.False(source.isPlaying);
        Assert.True(source.isPaused);
        Assert.Equal(500, source.timeSamples);

        source.UnPause();
        var resumed = PullLeft(10);
        // The 1000 silent frames did not move the source, so it goes on with clip frame 500, whose
        // value is 501 / 65536.
        Assert.Equal(501 / 65536f, resumed[0]);
    }

    [Fact]
    public void PlayOnAPausedSourceResumesAndOnAPlayingOneRestarts()
    {
        var source = NewSource(WavBytes.Ramp(Rate, Rate));
        source.Play();
        PullLeft(100);
        source.Pause();

        source.Play();
        Assert.Equal(101 / 65536f, PullLeft(1)[0]);

        // The source is playing now, so the same call goes back to clip frame 0 instead of on to
        // frame 101.
        source.Play();
        Assert.Equal(1 / 65536f, PullLeft(1)[0]);
    }

    [Fact]
    public void StopGoesBackToTheStart()
    {
        var source = NewSource(WavBytes.Ramp(Rate, Rate));
        source.Play();
        PullLeft(700);

        source.Stop();

        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
        Assert.All(PullLeft(256), s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 3)]
    public void AClipEndsOrLoops(bool loop, int expectedAfterEnd)
    {
        var source = NewSource(WavBytes.Ramp(100, Rate));
        source.loop = loop;
        source.Play();

        var left = PullLeft(103);

        Assert.Equal(100 / 65536f, left[99]);
        // Output frame 100 is the first past the clip. A looping source wraps to clip frame 0
        // there and is 3 frames into its second round after 103; one that does not loop falls
        // silent and reports position 0.
        Assert.Equal(expectedAfterEnd == 0 ? 0f : 1 / 65536f, left[100]);
        Assert.Equal(loop, source.isPlaying);
        Assert.Equal(expectedAfterEnd, source.timeSamples);
    }

    /// <summary>
    /// NaN has its own row because Math.Clamp would let it through; it has to end up as silence.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(1.5f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void VolumeIsClampedAndScalesTheOutput(float asked, float expected)
    {
        var source = NewSource(WavBytes.Constant(0.5f, 1000));

        source.volume = asked;
        source.Play();

        Assert.Equal(expected, source.volume);
        Assert.Equal(0.5f * expected, PullLeft(1)[0]);
    }

    [Fact]
    public void MonoPlaysOnBothSidesAndStereoKeepsItsSides()
    {
        NewSource(WavBytes.Constant(0.25f, 100)).Play();
        NewSource(AudioClip.Create("st", 1, 2, Rate, [0.5f, -0.5f])).Play();

        // The mono clip adds 0.25 to both sides: 0.25 + 0.5 on the left, 0.25 - 0.5 on the right.
        // The stereo clip is one frame long, so only this frame can show it.
        var frame = _device.Pull(1);

        Assert.Equal(0.75f, frame[0]);
        Assert.Equal(-0.25f, frame[1]);
    }

    [Fact]
    public void MixIsClippedToFullScale()
    {
        NewSource(WavBytes.Constant(0.8f, 10)).Play();
        NewSource(WavBytes.Constant(0.8f, 10)).Play();

        // The sum would be 1.6.
        Assert.Equal(1f, _device.Pull(1)[0]);
    }

    [Theory]
    [InlineData("wav")]
    [InlineData("ogg")]
    public void AStreamedClipPlaysTheSameFramesAsTheDecodedOneAfterASeek(string kind)
    {
        byte[] bytes;
        if (kind == "wav")
        {
            var samples = new float[Rate * 2];
            for (var i = 0; i < samples.Length; i++)
            {
                samples[i] = MathF.Sin(i * 0.01f) * 0.5f;
            }

            bytes = WavBytes.Make(samples, 2, Rate);
        }
        else
        {
            bytes = OggFixture.Bytes;
        }

        var streamed = AudioClip.FromBytes("s", bytes, AudioClipLoadType.Streaming);
        var decoded = AudioClip.FromBytes("d", bytes, AudioClipLoadType.DecompressOnLoad).GetDecodedData();
        Assert.True(streamed.IsStreaming);
        var source = NewSource(streamed);

        source.timeSamples = 3000;
        source.Play();
        var frames = _device.Pull(256).ToArray();
        // This seek goes backwards while the source plays, so the stream has to return to frames
        // it has already passed.
        source.timeSamples = 500;
        var again = _device.Pull(4).ToArray();

        // Output frame k sits at clip frame 3000 + k * clipRate / deviceRate, between two decoded frames.
        for (var k = 0; k < 256; k++)
        {
            // With a 44100 Hz clip, k = 1 gives 3000.91875: frames 3000 and 3001 are blended with
            // weight 0.91875 on the second. At the device rate the weight is 0 and the frames come
            // out as they are.
            var pos = 3000 + k * (double)streamed.frequency / Rate;
            var i0 = (int)pos;
            var t = (float)(pos - i0);
            var expected = decoded[i0 * 2] + (decoded[(i0 + 1) * 2] - decoded[i0 * 2]) * t;
            Assert.Equal(expected, frames[k * 2], 4);
        }

        Assert.Equal(decoded[500 * 2], again[0], 4);
    }

    [Fact]
    public void ChangingTheClipStopsTheSource()
    {
        var source = NewSource(WavBytes.Constant(0.5f, 1000));
        source.Play();
        PullLeft(10);

        source.clip = WavBytes.Constant(0.25f, 1000);

        Assert.False(source.isPlaying);
        Assert.Equal(0, source.timeSamples);
    }

    [Fact]
    public void DestroyedSourcesLeaveTheMixer()
    {
        var source = NewSource(WavBytes.Constant(0.5f, 1000));
        source.Play();
        Assert.Equal(1, _mixer.VoiceCount);

        SceneObject.DestroyImmediate(source.SceneObject);

        Assert.Equal(0, _mixer.VoiceCount);
        Assert.Equal(0f, PullLeft(1)[0]);
    }

    [Fact]
    public void ACopiedSourcePlaysOnItsOwnVoice()
    {
        var template = NewSource(WavBytes.Constant(0.25f, 1000));
        // Sources start by themselves on waking unless this is off; with it off, copy.Play() is
        // the only start.
        template.playOnAwake = false;
        template.volume = 0.5f;
        template.loop = true;

        var copy = SceneObject.Instantiate(template.SceneObject).GetComponent<AudioSource>()!;
        copy.Play();

        // The template has a voice without ever playing: a voice belongs to a source, not to a
        // sound in progress.
        Assert.Equal(2, _mixer.VoiceCount);
        Assert.False(template.isPlaying);
        Assert.True(copy.isPlaying && copy.loop);
        // 0.25 * 0.5 shows that the volume was copied and that one voice sounds; two would give
        // 0.25.
        Assert.Equal(0.125f, PullLeft(1)[0]);
    }

    [Fact]
    public void PlayOnAwakeStartsASourceWithAClip()
    {
        var obj = new SceneObject("later");
        // The object is inactive while the component is added, so the clip is in place before the
        // source wakes.
        obj.SetActive(false);
        var source = obj.AddComponent<AudioSource>();
        source.clip = WavBytes.Constant(0.5f, 1000);

        obj.SetActive(true);

        Assert.True(source.isPlaying);
    }

    [Fact]
    public void SilentDeviceConsumesFramesAtThePaceOfItsClock()
    {
        // The recorder has to exist before the device and mixer to catch the message logged while
        // they are set up.
        using var log = new LogRecorder();
        var clock = new ManualClock();
        // Without its own thread the device takes frames only in Pump, which keeps the test on one
        // thread.
        var device = new SilentAudioDevice(clock, Rate, periodFrames: 480, ownThread: false);
        var mixer = new AudioMixer(device);
        Assert.True(log.Contains("sound is off"));

        clock.Advance(0.5);
        device.Pump();
        Assert.Equal(0.5, mixer.DspTime, 9);

        // It keeps two periods beyond the one playing, in whole periods.
        Assert.InRange(mixer.FramesRendered - Rate / 2, 2 * 480, 3 * 480 - 1);
        // Together with the range above this leaves one possible count: 24960 frames, or 52
        // periods, against the 24000 that half a second plays.
        Assert.Equal(0, mixer.FramesRendered % 480);

        // A step of 4.8 frames, far less than a period: DspTime follows the device's clock between
        // pumps, and pumping must not make it jump.
        clock.Advance(0.0001);
        Assert.Equal(0.5001, mixer.DspTime, 9);
        device.Pump();
        Assert.Equal(0.5001, mixer.DspTime, 9);
    }
}
