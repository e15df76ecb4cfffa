/*
 * Plays generated sine clips through a mixer on a hand-driven audio device and checks what
 * GetSpectrumData reports for one source. xUnit makes a new instance per test, so the constructor
 * gives each one its own loop, device and mixer. Tone builds a source, Play starts it, Pull drives
 * the device, and the spectrum is read after that.
 */
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Audio;

/// <summary>The spectrum of one source's output: its tone lands in its bin, another source's tone does not show.</summary>
public sealed class SpectrumTests
{
    private const int Rate = 48000;
    private readonly ManualAudioDevice _device = new(Rate, periodFrames: 256);

    public SpectrumTests()
    {
        // Built for its side effects and not kept; it has to exist before Tone creates scene
        // objects.
        _ = new EngineLoop(new ManualClock());
        AudioSettings.Use(new AudioMixer(_device));
    }

    /// <summary>A stereo sine of <paramref name="hz"/> at <paramref name="amplitude"/>, one second long.</summary>
    private static AudioSource Tone(double hz, float amplitude)
    {
        var data = new float[Rate * 2];
        for (var i = 0; i < Rate; i++)
        {
            // Both channels carry the same value. At 3000 Hz one cycle takes 48000 / 3000 = 16
            // frames.
            data[i * 2] = data[(i * 2) + 1] = amplitude * (float)Math.Sin(2 * Math.PI * hz * i / Rate);
        }

        var source = new SceneObject("tone").AddComponent<AudioSource>();
        source.clip = AudioClip.Create("tone", Rate, 2, Rate, data);
        return source;
    }

    [Theory]
    [InlineData(FFTWindow.Blackman)]
    [InlineData(FFTWindow.Hanning)]
    [InlineData(FFTWindow.Rectangular)]
    public void A_tone_on_a_bin_shows_its_amplitude_in_that_bin_only(FFTWindow window)
    {
        // 64 bins of 128 samples at 48 kHz: bin k is k × 375 Hz.
        var music = Tone(8 * 375, 0.5f);
        var other = Tone(20 * 375, 0.8f);
        var bins = new float[64];
        music.GetSpectrumData(bins, 0, window);
        music.Play();
        other.Play();
        _device.Pull(1024);

        music.GetSpectrumData(bins, 0, window);

        Assert.Equal(0.5f, bins[8], 2);
        // Bins 6 to 10 are left out because a window spreads a tone into its neighbours.
        Assert.All(bins.Where((_, k) => Math.Abs(k - 8) > 2), v => Assert.True(v < 0.02f, $"leak of {v}"));
        Assert.True(bins[20] < 0.02f, "the other source's tone shows in this source's spectrum");
    }

    [Fact]
    public void A_source_that_has_played_nothing_reads_silence()
    {
        var bins = new float[64];
        Tone(3000, 0.5f).GetSpectrumData(bins, 1, FFTWindow.Blackman);
        Assert.All(bins, v => Assert.Equal(0f, v));
    }

    [Fact]
    public void The_spectrum_of_a_frame_allocates_nothing()
    {
        var music = Tone(3000, 0.5f);
        var bins = new float[64];
        // This first call takes any one-time setup cost, so the measured span covers a repeated
        // call alone.
        music.GetSpectrumData(bins, 0, FFTWindow.Blackman);
        music.Play();
        _device.Pull(512);
        var before = GC.GetAllocatedBytesForCurrentThread();
        music.GetSpectrumData(bins, 0, FFTWindow.Blackman);
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
    }
}
