using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;

namespace Corvale.Window.Tests.Audio;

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
                Assert.True(log.Contains("sound is off"));
                Assert.False(device.IsAudible);
                clock.Advance(0.1);
                silent.Pump();
                Assert.Equal(4800, mixer.FramesRendered);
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
        }
        finally
        {
            fixture.Invoke(mixer.Dispose);
        }
    }
}
