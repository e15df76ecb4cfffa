using Corvale.Engine.Audio;

namespace Corvale.Engine.Tests.Audio;

/// <summary>The mixer holds its lock only around copying state, so a slow mix never stalls the main thread.</summary>
public sealed class MixerLockTests
{
    private const int Rate = 48000;

    /// <summary>A decoder of silence whose second read waits until the test lets it go.</summary>
    private sealed class GatedPcm : IPcmStream
    {
        private int _reads;

        public ManualResetEventSlim Entered { get; } = new();

        public ManualResetEventSlim Release { get; } = new();

        public int Channels => 1;

        public int SampleRate => Rate;

        public long TotalFrames => Rate * 10L;

        public int Read(float[] interleaved, int offsetFrames, int frames)
        {
            if (++_reads == 2)
            {
                Entered.Set();
                Release.Wait(TimeSpan.FromSeconds(10));
            }

            Array.Clear(interleaved, offsetFrames, frames);
            return frames;
        }

        public void Seek(long frame)
        {
        }

        public void Dispose()
        {
        }
    }

    private static (AudioMixer Mixer, ManualAudioDevice Device, MixerVoice Voice, GatedPcm Pcm) Playing()
    {
        var device = new ManualAudioDevice(Rate, 4096);
        var mixer = new AudioMixer(device);
        var pcm = new GatedPcm();
        var voice = mixer.AddVoice();
        lock (mixer.Gate)
        {
            voice.Clip = AudioClip.Create("long", Rate * 10, 1, Rate, new float[Rate * 10]);
            voice.Cursor = new StreamCursor(pcm);
            voice.State = VoiceState.Scheduled;
        }

        return (mixer, device, voice, pcm);
    }

    [Theory]
    [InlineData("pause", 4096L, VoiceState.Paused)]
    [InlineData("seek", 1000L, VoiceState.Playing)]
    [InlineData("stop", 0L, VoiceState.Stopped)]
    public async Task AChangeMadeDuringAMixIsNotKeptWaitingAndWinsOverThatMix(string change, long position, object state)
    {
        var (mixer, device, voice, pcm) = Playing();
        var pull = Task.Run(() => device.Pull(4096));
        Assert.True(pcm.Entered.Wait(TimeSpan.FromSeconds(10)));

        // The mix is stuck in the decoder: the main thread still gets the lock at once.
        var changed = Task.Run(() =>
        {
            lock (mixer.Gate)
            {
                switch (change)
                {
                    case "pause":
                        voice.State = VoiceState.Paused;
                        break;
                    case "seek":
                        voice.SeekFrames(1000);
                        break;
                    default:
                        voice.State = VoiceState.Stopped;
                        voice.Rewind();
                        break;
                }
            }
        });
        Assert.True(await Task.WhenAny(changed, Task.Delay(TimeSpan.FromSeconds(5))) == changed, "the main thread waited for the mix");
        Assert.Equal(0, mixer.FramesRendered);

        pcm.Release.Set();
        await pull.WaitAsync(TimeSpan.FromSeconds(10));

        // As if the change came right after the mix: a pause keeps the frames mixed, a seek or stop its own position.
        lock (mixer.Gate)
        {
            Assert.Equal(position, voice.Index);
            Assert.Equal((VoiceState)state, voice.State);
        }

        Assert.Equal(4096, mixer.FramesRendered);
    }
}
