using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Bench.Audio;

/// <summary>
/// "audio-clock": plays a song through the audio manager for 60 s of device time on a device that takes one
/// period (480 frames, 10 ms at 48 kHz) whenever one is due, reads the music clock every 16.7 ms game frame
/// and compares it with the song's true position (the frames the mixer has played of it); pauses once for
/// 2 s; plays a hit every few frames and measures the time from the play call to the device buffer that
/// carries its first sample. Simulated time by default; "--real" runs on the machine clock with a device thread.
/// </summary>
public static class AudioClockRun
{
    private const int Rate = 48000;
    private const int Period = 480;
    private const int SongRate = 44100;

    public static int Run(string[] args)
    {
        var real = args.Contains("--real");
        var seconds = 60.0;
        var at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length)
        {
            seconds = double.Parse(args[at + 1], CultureInfo.InvariantCulture);
        }

        Corvale.Engine.Diagnostics.Log.ConsoleEnabled = false;
        var folder = Path.Combine(Path.GetTempPath(), "corvale-audio-clock-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        Preferences.Shared = new Preferences(Path.Combine(folder, "prefs.json"));
        _ = new EngineLoop(new ManualClock());
        _ = new SceneObject("Audio");

        IClock clock = real ? new SteadyClock() : new ManualClock();
        var device = new ProbeDevice(clock, Rate, Period);
        var mixer = new AudioMixer(device);
        AudioSettings.Use(mixer);

        // The device runs from the moment it exists, as a sound card does.
        var stopDevice = false;
        Thread? deviceThread = null;
        if (real)
        {
            deviceThread = new Thread(() =>
            {
                while (!Volatile.Read(ref stopDevice))
                {
                    device.PumpDue();
                    Thread.Sleep(1);
                }
            }) { IsBackground = true, Priority = ThreadPriority.Highest };
            deviceThread.Start();
        }


        var hitData = new float[Period / 2];
        Array.Fill(hitData, 0.5f);
        var hit = AudioClip.Create("hit", hitData.Length, 1, Rate, hitData);
        var song = AudioClip.FromBytes("song", BenchSounds.ClickSongWav(SongRate, seconds + 10, 120), AudioClipLoadType.Streaming);

        var manager = AudioManager.Instance;
        manager.ClipSource = new MemoryClipSource(new Dictionary<string, AudioClip> { ["song"] = song });
        manager.Init();
        manager.SetAudioVolume(AudioChannel.BGM, 0); // only hits make sound, so a hit's first sample can be found
        manager.SetAudioVolume(AudioChannel.Hit, 1);

        var random = new Random(7);
        var errors = new List<double>();
        var lags = new List<double>();
        var decreasing = 0;
        var last = double.NegativeInfinity;
        var pauseJump = 0.0;
        var frameSeconds = 1 / 60.0;
        var start = clock.Now;
        manager.PlayAudio("song", AudioChannel.BGM, null, false);
        var songStart = clock.Now;
        var source = manager.BgmAudioSource!;
        var paused = false;
        var pausedTotal = 0.0;
        double pauseAt = 20, pauseFor = 2;
        double beforePause = 0;
        var stopwatch = Stopwatch.StartNew();

        for (var frame = 1; ; frame++)
        {
            var due = start + frame * frameSeconds + (real ? 0 : (random.NextDouble() - 0.5) * 0.004);
            if (due - start > seconds)
            {
                break;
            }

            WaitUntil(clock, due, device, real);

            var now = clock.Now - songStart;
            if (!paused && now - pausedTotal >= pauseAt && pausedTotal == 0)
            {
                beforePause = manager.GetBGMAudioTime();
                manager.PauseBGM();
                paused = true;
            }
            else if (paused && now >= pauseAt + pauseFor)
            {
                lock (mixer.Gate)
                {
                    manager.RePlayBGM();
                    pauseJump = Math.Abs(manager.GetBGMAudioTime() - beforePause);
                }

                pausedTotal = pauseFor;
                paused = false;
            }

            double value, truth;
            lock (mixer.Gate)
            {
                value = manager.GetBGMAudioTime();
                truth = source.isPlaying ? source.timeSamples / (double)SongRate : source.time;
            }

            errors.Add(Math.Abs(value - truth));
            if (!paused)
            {
                if (value < last)
                {
                    decreasing++;
                }

                last = value;
                lags.Add(now - pausedTotal - value);
            }

            if (frame % 7 == 0 && device.TryArmHit(clock.Now))
            {
                manager.Play(hit, AudioChannel.Hit, false);
            }
        }

        Volatile.Write(ref stopDevice, true);
        deviceThread?.Join();
        var wall = stopwatch.Elapsed.TotalSeconds;
        var latencies = device.Latencies;

        Console.WriteLine($"audio clock over {seconds:F0} s of device time ({(real ? "machine clock, device thread" : "simulated time")}, {wall:F1} s wall)");
        Console.WriteLine($"device: {Rate} Hz, period {Period} frames = {Period * 1000.0 / Rate:F1} ms; song {SongRate} Hz (resampled), paused {pauseFor:F0} s at {pauseAt:F0} s");
        Console.WriteLine($"frames sampled: {errors.Count}");
        Console.WriteLine($"clock vs true position: p50 {Percentile(errors, 0.5) * 1e6:F2} us, p99 {Percentile(errors, 0.99) * 1e6:F2} us, max {errors.Max() * 1e6:F2} us");
        Console.WriteLine($"clock readings that went backwards while playing: {decreasing}");
        Console.WriteLine($"clock jump at resume after the pause: {pauseJump * 1e3:F3} ms");
        Console.WriteLine($"clock behind the wall time since the start: p50 {Percentile(lags, 0.5) * 1e3:F2} ms, p99 {Percentile(lags, 0.99) * 1e3:F2} ms, max {lags.Max() * 1e3:F2} ms (up to one period: the clock counts whole buffers handed over)");
        Console.WriteLine($"hits: {latencies.Count}, latency from play call to the device buffer with its first sample: p50 {Percentile(latencies, 0.5) * 1e3:F2} ms, p99 {Percentile(latencies, 0.99) * 1e3:F2} ms, max {latencies.DefaultIfEmpty().Max() * 1e3:F2} ms; first sample at buffer start every time: {device.HitsAtBufferStart == latencies.Count}");
        var ok = Percentile(errors, 0.99) <= 0.001 && decreasing == 0 && latencies.Count > 0 && latencies.Max() <= Period / (double)Rate + (real ? 0.002 : 1e-9) && pauseJump < 0.001;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        mixer.Dispose();
        try
        {
            Directory.Delete(folder, true);
        }
        catch (IOException)
        {
        }

        return ok ? 0 : 1;
    }

    private static void WaitUntil(IClock clock, double due, ProbeDevice device, bool real)
    {
        if (real)
        {
            while (clock.Now < due)
            {
                Thread.Sleep(Math.Max(0, (int)((due - clock.Now) * 1000) - 1));
                while (clock.Now < due)
                {
                    Thread.SpinWait(50);
                }
            }

            return;
        }

        // Simulated: time moves in 0.25 ms steps and the device takes each period as it falls due.
        var manual = (ManualClock)clock;
        while (manual.Now < due)
        {
            manual.Advance(Math.Min(0.00025, due - manual.Now));
            device.PumpDue();
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return 0;
        }

        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, (int)Math.Ceiling(p * sorted.Length) - 1)];
    }

    /// <summary>
    /// A device that takes one period whenever a period's worth of time has passed, as a sound card does, and
    /// notes when a hit armed by the game first shows up in a buffer.
    /// </summary>
    private sealed class ProbeDevice(IClock clock, int sampleRate, int periodFrames) : IAudioDevice
    {
        private readonly float[] _buffer = new float[periodFrames * 2];
        private readonly object _gate = new();
        private IAudioRenderer? _renderer;
        private double _start;
        private long _consumed;
        private double _armedAt = -1;

        public int SampleRate => sampleRate;

        public int PeriodFrames => periodFrames;

        public bool IsAudible => false;

        public List<double> Latencies { get; } = [];

        public int HitsAtBufferStart { get; private set; }

        public void Start(IAudioRenderer renderer)
        {
            _renderer = renderer;
            _start = clock.Now;
        }

        public bool TryArmHit(double now)
        {
            lock (_gate)
            {
                if (_armedAt >= 0)
                {
                    return false;
                }

                _armedAt = now;
                return true;
            }
        }

        public void PumpDue()
        {
            var due = (long)((clock.Now - _start) * sampleRate);
            while (_consumed + periodFrames <= due)
            {
                _renderer!.Render(_buffer, periodFrames);
                _consumed += periodFrames;
                lock (_gate)
                {
                    if (_armedAt < 0)
                    {
                        continue;
                    }

                    var first = Array.FindIndex(_buffer, s => s != 0);
                    if (first >= 0)
                    {
                        Latencies.Add(clock.Now - _armedAt);
                        HitsAtBufferStart += first == 0 ? 1 : 0;
                        _armedAt = -1;
                    }
                }
            }
        }

        public void Dispose()
        {
        }
    }

    private sealed class MemoryClipSource(Dictionary<string, AudioClip> clips) : IAudioClipSource
    {
        public IAudioAsset Create(string subFolder, string name) => new Asset(subFolder, name, clips.GetValueOrDefault(name));

        private sealed class Asset(string subFolder, string name, AudioClip? clip) : IAudioAsset
        {
            public string SubFolder => subFolder;

            public string Name => name;

            public AudioClip? Clip { get; private set; }

            public void Load(Action? callback)
            {
                Clip = clip;
                callback?.Invoke();
            }

            public void Destroy() => Clip = null;
        }
    }
}
