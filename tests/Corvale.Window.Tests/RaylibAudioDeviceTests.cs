using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;

namespace Corvale.Window.Tests;

// The sound card is opened and closed on the window's thread, as the executable does: every raylib call of a
// process belongs to the thread that opened its window.
[Trait("Category", "Audio")]
[Collection(WindowCollection.Name)]
public sealed class RaylibAudioDeviceTests(WindowFixture fixture)
{
    [Fact]
    public void OpensTheSoundCardOrRunsSilentlyOnTheClock()
    {
        using var log = new LogRecorder();
        var clock = new ManualClock();
        var device = fixture.Invoke(() => RaylibAudioDevice.Open(clock));
        var mixer = new AudioMixer(device);
        try
        {
            if (device is SilentAudioDevice silent)
            {
                Assert.Single(log.Entries, e => e.Message.Contains("sound is off", StringComparison.Ordinal));
                Assert.False(device.IsAudible);
                clock.Advance(0.1);
                silent.Pump();
                Assert.Equal(0.1, mixer.DspTime, 9);
                Assert.True(mixer.FramesRendered >= 4800 + silent.BufferFrames);
                return;
            }

            // A sound card pulls frames from its own thread: wait for it to start (not for any timing).
            Assert.True(device.IsAudible);
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (mixer.FramesRendered == 0 && DateTime.UtcNow < deadline)
            {
                Thread.Sleep(20);
            }

            Assert.True(mixer.FramesRendered > 0);

            // The card's clock is its play position: behind what it was handed, and never back.
            var last = mixer.DspTime;
            for (var i = 0; i < 20; i++)
            {
                Thread.Sleep(5);
                var now = mixer.DspTime;
                Assert.True(now >= last);
                Assert.True(mixer.PlayPosition <= mixer.FramesRendered);
                last = now;
            }
        }
        finally
        {
            fixture.Invoke(mixer.Dispose);
        }
    }
}
