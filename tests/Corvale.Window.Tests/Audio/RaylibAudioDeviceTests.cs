using Corvale.Engine.Audio;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Raylib;
using Corvale.Engine.Time;

namespace Corvale.Window.Tests.Audio;

[Trait("Category", "Audio")]
public sealed class RaylibAudioDeviceTests
{
    [Fact]
    public void OpensTheSoundCardOrRunsSilentlyOnTheClock()
    {
        using var log = new LogRecorder();
        var clock = new ManualClock();
        var device = RaylibAudioDevice.Open(clock);
        using var mixer = new AudioMixer(device);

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
}
