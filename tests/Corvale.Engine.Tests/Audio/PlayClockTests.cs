using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Audio;

/// <summary>The audio clock as the device's play position, on a hand-stepped clock and device.</summary>
public sealed class PlayClockTests
{
    private const int Rate = 48000;
    private const int Period = 480;
    private readonly ManualClock _clock = new();

    /// <summary>
    /// A card that fills <paramref name="buffered"/> periods at time 0, then takes one period every 10 ms,
    /// each time still holding those periods: it plays output frame <c>Rate * t</c> at time t.
    /// </summary>
    private (ManualAudioDevice Device, AudioMixer Mixer) SteadyCard(int buffered)
    {
        var device = new ManualAudioDevice(Rate, Period, _clock, queuedFrames: buffered * Period);
        var mixer = new AudioMixer(device);
        for (var i = 0; i < buffered; i++)
        {
            device.Pull(Period);
        }

        return (device, mixer);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void TheClockIsTheFramePlayingAtEveryInstantWhateverIsBuffered(int buffered)
    {
        var (device, mixer) = SteadyCard(buffered);
        var random = new Random(3);
        var last = -1.0;
        for (var period = 0; period < 300; period++)
        {
            _clock.Now = period * 0.01;
            device.Pull(Period);
            var offsets = new[] { random.NextDouble(), random.NextDouble(), random.NextDouble() };
            Array.Sort(offsets);
            foreach (var offset in offsets)
            {
                _clock.Now = period * 0.01 + offset * 0.00999;
                Assert.Equal(_clock.Now, mixer.DspTime, 9);
                Assert.True(mixer.DspTime >= last);
                last = mixer.DspTime;
            }
        }

        // The frames handed run ahead of what is heard by at least the buffer.
        Assert.True(mixer.FramesRendered - mixer.PlayPosition >= buffered * Period);
    }

    [Fact]
    public void ADeviceWithNoClockCountsTheFramesHanded()
    {
        var device = new ManualAudioDevice(Rate, Period);
        var mixer = new AudioMixer(device);

        device.Pull(300);

        Assert.Equal(300 / (double)Rate, mixer.DspTime);
    }

    [Fact]
    public void UnevenPullsGiveASteadyClockThatNeverStepsBack()
    {
        // A card that pulls late or early by up to 4 ms each time, and in uneven pieces, while it plays
        // steadily: the clock keeps to the play line instead of copying the jitter.
        var device = new ManualAudioDevice(Rate, Period, _clock);
        var mixer = new AudioMixer(device);
        var random = new Random(11);
        long handed = 0;
        const int Lead = 1440;
        var last = -1.0;
        var worst = 0.0;
        for (var t = 0.0; t < 10; t += 0.001)
        {
            _clock.Now = t;
            var playing = t * Rate;
            var jitter = (random.NextDouble() - 0.5) * 0.008 * Rate;
            while (handed < playing + Lead + jitter)
            {
                device.QueuedFrames = handed - playing;
                var n = random.Next(40, 600);
                device.Pull(n);
                handed += n;
            }

            var clock = mixer.DspTime;
            Assert.True(clock >= last, $"the clock went back from {last} to {clock} at {t}");
            last = clock;
            if (t > 2)
            {
                worst = Math.Max(worst, Math.Abs(clock - t));
            }
        }

        Assert.True(worst < 0.001, $"the clock strayed {worst * 1e3:F3} ms from the play line");
    }

    [Fact]
    public void AStalledDeviceHoldsTheClockAtWhatItWasHandedAndTheClockCatchesUpWithoutSteppingBack()
    {
        var (device, mixer) = SteadyCard(2);
        for (var period = 0; period < 50; period++)
        {
            _clock.Now = period * 0.01;
            device.Pull(Period);
        }

        // The device stops pulling for 200 ms: nothing beyond the frames handed can be playing.
        _clock.Now = 0.69;
        Assert.Equal(mixer.FramesRendered, mixer.PlayPosition, 6);
        var held = mixer.DspTime;

        // It comes back still holding two periods: it was playing 960 frames before what it was handed.
        var last = held;
        for (var period = 0; period < 30; period++)
        {
            _clock.Now = 0.7 + period * 0.01;
            device.Pull(Period);
            _clock.Now += 0.005;
            Assert.True(mixer.DspTime >= last);
            last = mixer.DspTime;
        }

        var playing = (mixer.FramesRendered - Period - 2 * Period + 0.005 * Rate) / Rate;
        Assert.Equal(playing, mixer.DspTime, 4);
    }

    /// <summary>
    /// A device that reports exactly where its sound is (followed within a tenth of a second, as the sound server is)
    /// pulls 5 ms at a time holding 960 frames; at 1 s its sound holds for a while (it ran dry) or skips ahead. The
    /// clock meets the sound within 50 ms of the change and keeps to it for the next 9 s: the change is an event, and
    /// the clock learns no drift from it.
    /// </summary>
    [Theory]
    [InlineData(0.008, 0.0)]
    [InlineData(0.015, 0.0)]
    [InlineData(0.0, 0.006)]
    [InlineData(0.0, 0.012)]
    public void AClosely_FollowedDeviceWhoseSoundHoldsOrSkipsIsMetAtOnceAndNothingIsLearnt(double hold, double skip)
    {
        const int Pull = 240;
        const int Lead = 960;
        var device = new ManualAudioDevice(Rate, Pull, _clock) { FollowSeconds = 0.1 };
        var mixer = new AudioMixer(device);
        double Heard(double t) => t < 1 ? t * Rate - Lead
            : t < 1 + hold ? Rate - Lead
            : (t - hold + skip) * Rate - Lead;

        long handed = 0;
        var last = double.NegativeInfinity;
        var worst = 0.0;
        for (var k = 0; k < 2000; k++)
        {
            _clock.Now = k * 0.005;
            device.QueuedFrames = handed - Heard(_clock.Now);
            device.Pull(Pull);
            handed += Pull;

            _clock.Now += 0.0025;
            var position = mixer.PlayPosition;
            Assert.True(position >= last, $"the clock stepped back at {_clock.Now:F4} s");
            last = position;
            if (_clock.Now >= 1.05 + hold)
            {
                worst = Math.Max(worst, Math.Abs(position - Heard(_clock.Now)));
            }
        }

        Assert.True(worst <= 0.00025 * Rate, $"the clock strayed {worst / Rate * 1e3:F3} ms from the sound");
    }

    /// <summary>
    /// A device that ran dry (it stopped pulling, so the clock held at the frames handed) comes back and refills its
    /// buffer at once, four pulls in a row of which only the last says where it plays (as the sound server answers),
    /// before its sound goes on: the clock goes on from where the sound stopped at the sample rate, and does not leap
    /// to the end of the refilled buffer.
    /// </summary>
    [Fact]
    public void ARefilledBufferAfterAStallDoesNotCarryTheClockAheadOfTheSound()
    {
        const int Pull = 240;
        var device = new ManualAudioDevice(Rate, Pull, _clock) { FollowSeconds = 0.1 };
        var mixer = new AudioMixer(device);
        long handed = 0;
        for (var k = 0; k < 200; k++)
        {
            _clock.Now = k * 0.005;
            device.QueuedFrames = Math.Min(handed, 960);
            device.Pull(Pull);
            handed += Pull;
        }

        // The device stops pulling at 1 s; its sound stops where the frames handed end, 20 ms later.
        var stopped = handed;
        _clock.Now = 1.2;
        Assert.Equal(stopped, mixer.PlayPosition, 6);

        // At 1.2 s it takes four periods at once; the first of them is heard from then on.
        var last = mixer.PlayPosition;
        var worst = 0.0;
        for (var k = 0; k < 100; k++)
        {
            var now = 1.2 + (k < 4 ? 0 : (k - 3) * 0.005);
            _clock.Now = now;
            device.QueuedFrames = k < 3 ? double.NaN : handed - (stopped + (now - 1.2) * Rate);
            device.Pull(Pull);
            handed += Pull;
            _clock.Now = now + (k < 4 ? 0 : 0.0025);
            var position = mixer.PlayPosition;
            Assert.True(position >= last);
            last = position;
            worst = Math.Max(worst, position - (stopped + (_clock.Now - 1.2) * Rate));
        }

        Assert.True(worst <= 0.0005 * Rate, $"the clock ran {worst / Rate * 1e3:F3} ms ahead of the sound");
    }

    [Fact]
    public void ADeviceFarAheadIsFollowedAtOnce()
    {
        var (device, mixer) = SteadyCard(0);
        _clock.Now = 0.01;
        device.Pull(Period);

        // The device skipped ahead (it reports 5000 frames more played than the line says).
        _clock.Now = 0.02;
        device.QueuedFrames = -5000;
        device.Pull(Period);

        Assert.Equal((Period + 5000) / (double)Rate, mixer.DspTime, 9);
    }

    [Fact]
    public void ACardWhoseCrystalRunsFastIsFollowed()
    {
        var device = new ManualAudioDevice(Rate, Period, _clock, queuedFrames: 960);
        var mixer = new AudioMixer(device);
        const double Pace = Rate * 1.0005;
        long handed = 0;
        for (var k = 0; k < 2000; k++)
        {
            // Pull k happens when the card has played k periods at its own pace, holding 960 frames.
            _clock.Now = k * Period / Pace;
            device.QueuedFrames = Math.Min(handed, 960);
            device.Pull(Period);
            handed += Period;
        }

        _clock.Now += 0.004;
        var playing = handed - Period - 960 + 0.004 * Pace;
        Assert.InRange(mixer.PlayPosition - playing, -0.0003 * Rate, 0.0003 * Rate);
    }

    [Fact]
    public void SilentDeviceClockIsItsPlayPositionAtEveryInstant()
    {
        var device = new SilentAudioDevice(_clock, Rate, Period, ownThread: false);
        var mixer = new AudioMixer(device);
        var random = new Random(5);
        for (var i = 0; i < 500; i++)
        {
            // Now and then the device's thread wakes far too late: its buffer ran dry, and until it pumps
            // the clock holds at the frames it was handed.
            var late = i % 100 == 50;
            _clock.Advance(late ? 0.05 : random.NextDouble() * 0.004);
            if (late)
            {
                Assert.Equal(device.FramesConsumed, mixer.PlayPosition, 6);
            }

            if (late || i % 3 == 0)
            {
                device.Pump();
            }

            Assert.Equal(device.PlayPositionAt(_clock.Now), mixer.PlayPosition, 6);
        }
    }

    [Fact]
    public void MusicTimeTakenFromTheClockIsTheSongFrameBeingPlayedAcrossAPause()
    {
        _ = new EngineLoop(new ManualClock());
        var (device, mixer) = SteadyCard(2);
        AudioSettings.Use(mixer);
        var source = new SceneObject("music").AddComponent<AudioSource>();
        source.clip = WavBytes.Ramp(Rate * 4, Rate);

        // What the card plays: output frame -> value, to find the song frame playing at an instant.
        var played = new List<float>();
        for (var i = 0; i < 2 * Period; i++)
        {
            played.Add(0);
        }

        var zero = AudioSettings.dspTime;
        source.PlayScheduled(zero);
        var paused = false;
        var last = -1.0;
        var compared = 0;
        // The ramp tops out at 1.36 s of clip: play 0.4 s, hold 0.3 s, play 0.4 s.
        for (var period = 0; period < 110; period++)
        {
            _clock.Now = period * 0.01;
            var buffer = device.Pull(Period);
            for (var i = 0; i < Period; i++)
            {
                played.Add(buffer[i * 2]);
            }

            if (period == 40)
            {
                source.Pause();
                paused = true;
            }
            else if (period == 70)
            {
                // As the music player resumes: the music's zero moves by the time it was held.
                var now = AudioSettings.dspTime;
                zero = now - source.timeSamples / (double)Rate;
                source.PlayScheduled(now);
                paused = false;
            }

            _clock.Now += 0.007;
            var frame = (int)Math.Floor(mixer.PlayPosition);
            var heard = played[frame];
            var music = AudioSettings.dspTime - zero;
            if (!paused && heard != 0)
            {
                // The ramp's frame k holds (k + 1) / 65536; the music's zero falls between output frames.
                Assert.InRange(music * Rate - (heard * 65536 - 1), -1, 1);
                Assert.True(music >= last);
                last = music;
                compared++;
            }
        }

        Assert.True(compared > 60, $"only {compared} instants had music playing");
    }
}
