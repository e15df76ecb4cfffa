/*
 * Times AudioMixer.Render under a steady load of one streamed song and either no hits or eight.
 * Setup builds the mixer and starts the sources before measurement, so MixPeriod covers only the
 * rendering of successive periods into one reused buffer. Music and hits all loop, because a clip
 * that ran out between iterations would lighten the load being timed.
 */
using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Bench.Audio;

/// <summary>
/// Cost of mixing one device period (480 frames = 10 ms at 48 kHz): the music streamed and resampled from
/// 44.1 kHz plus eight hit voices. The goal is under 2% of one core, that is under 200 µs per period.
/// </summary>
[MemoryDiagnoser]
public class MixerBenchmarks
{
    private const int Rate = 48000;
    private const int Period = 480;

    /// <summary>
    /// Two floats per frame, 960 in all, allocated once so that the memory figures do not include
    /// it.
    /// </summary>
    private readonly float[] _buffer = new float[Period * 2];
    private AudioMixer _mixer = null!;
    private LowLatencyAudio _hits = null!;

    [Params("wav", "ogg")]
    public string Music { get; set; } = "wav";

    [Params(0, 8)]
    public int Voices { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new ManualClock());
        _mixer = new AudioMixer(new ManualAudioDevice(Rate, Period));
        AudioSettings.Use(_mixer);
        var music = AudioClip.FromBytes("song", MusicBytes(), AudioClipLoadType.Streaming);
        var source = NewSource();
        source.clip = music;
        source.loop = true;
        source.Play();

        // Eight voices: the low-latency player has three, the other five are plain sources.
        _hits = new LowLatencyAudio(_mixer);
        _hits.Initialize();
        // 2940 mono samples, about 67 ms, so without looping a hit would end within seven periods.
        var samples = BenchSounds.Hit(44100);
        var hit = AudioClip.Create("hit", samples.Length, 1, 44100, samples);
        var buffer = _hits.Load(hit);
        // With Voices at 0 neither this loop nor the next runs, which leaves the music alone as
        // the baseline.
        for (var i = 0; i < Math.Min(Voices, 3); i++)
        {
            _hits.Play(buffer, _hits.GetSource(i), NativePlayOptions.Default with { Loop = true, Volume = 0.3f });
        }

        for (var i = 3; i < Voices; i++)
        {
            var s = NewSource();
            s.clip = hit;
            s.loop = true;
            s.volume = 0.3f;
            s.Play();
        }
    }

    private byte[] MusicBytes()
    {
        if (Music == "ogg")
        {
            // The file stays in the temp folder, so later runs reuse it and skip sox.
            var path = Path.Combine(Path.GetTempPath(), "corvale-bench-song.ogg");
            if (!File.Exists(path))
            {
                try
                {
                    using var sox = Process.Start(new ProcessStartInfo("sox", $"-n -r 44100 -c 2 {path} synth 30 sine 440 sine 660") { UseShellExecute = false })!;
                    sox.WaitForExit();
                }
                catch (System.ComponentModel.Win32Exception)
                {
                    Console.WriteLine("sox is not installed: the ogg case streams a WAV instead.");
                }
            }

            // Tested again after the sox attempt; if there is still no file, control falls through
            // to the WAV.
            if (File.Exists(path))
            {
                return File.ReadAllBytes(path);
            }
        }

        // Lasts 30 seconds like the sox file, with 60 clicks.
        return BenchSounds.ClickSongWav(44100, 30, 120);
    }

    [Benchmark(Description = "mix one 10 ms period")]
    public void MixPeriod() => _mixer.Render(_buffer, Period);

    private static AudioSource NewSource() => new SceneObject("bench source").AddComponent<AudioSource>();
}
