using System.Diagnostics;
using System.Globalization;
using Corvale.Engine.Audio;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Raylib;
using Corvale.Engine.Storage;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Bench.Audio;

/// <summary>
/// "audio-clock": plays a streamed song through the audio manager on a real device thread for 60 s and reads
/// the music clock (<see cref="AudioManager.GetBGMAudioTime"/>) once per 60 fps frame, at a random instant
/// inside the frame. The truth it is compared with comes from the device, not from the mixer:
/// <list type="bullet">
/// <item>the song marks every half second with a block whose level encodes the beat number, on the left
/// channel only; the program finds each block's first frame in the output the device consumes, so it knows
/// which output frame carries which song time;</item>
/// <item>the silent device plays output frame k at exactly StartTime + k / rate on the steady clock, so the
/// frame being played at any instant, and with it the song time being played, is known.</item>
/// </list>
/// "--card" runs the same through the sound card (raylib's device branch); "--null-sink" first starts a
/// private PulseAudio server with a null sink to be that card. A null sink plays at the pace of the steady
/// clock too, but how much the backend holds before it plays a frame cannot be seen from here, so on the card
/// the error is taken against the steady line with its offset fitted (the median), and the offset is reported.
/// Pauses once for 2 s; plays a hit every half second and reports when its first sample plays. Fails (exit 1)
/// when the p99 error exceeds 1 ms, the clock ever steps back, or the truth could not be found for most frames.
/// </summary>
public static class AudioClockRun
{
    private const int Rate = 48000;
    private const int SilentPeriod = 240;
    private const int CardPeriod = 480;
    private const int SongRate = 44100;
    private const double BeatSeconds = 0.5;
    private const double BlockOffset = 0.25;
    private const double FrameSeconds = 1 / 60.0;
    private const double PauseAt = 20;
    private const double PauseFor = 2;
    private const double Warmup = 3;

    public static int Run(string[] args)
    {
        var seconds = 60.0;
        var at = Array.IndexOf(args, "--seconds");
        if (at >= 0 && at + 1 < args.Length)
        {
            seconds = double.Parse(args[at + 1], CultureInfo.InvariantCulture);
        }

        var nullSink = args.Contains("--null-sink");
        var card = nullSink || args.Contains("--card");
        using var sink = nullSink ? NullSink.Start() : null;
        if (nullSink && sink is null)
        {
            Console.WriteLine("FAIL: could not start a PulseAudio null sink (is pulseaudio installed?)");
            return 1;
        }

        Corvale.Engine.Diagnostics.Log.ConsoleEnabled = false;
        var folder = Path.Combine(Path.GetTempPath(), "corvale-audio-clock-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            return Measure(seconds, card);
        }
        finally
        {
            try
            {
                Directory.Delete(folder, true);
            }
            catch (IOException)
            {
            }
        }

        int Measure(double seconds, bool card)
        {
            Preferences.Shared = new Preferences(Path.Combine(folder, "prefs.json"));
            _ = new EngineLoop(new ManualClock());
            _ = new SceneObject("Audio");

            var clock = new SteadyClock();
            var inner = card ? RaylibAudioDevice.Open(clock, Rate, CardPeriod) : new SilentAudioDevice(clock, Rate, SilentPeriod);
            if (card && inner is SilentAudioDevice)
            {
                inner.Dispose();
                Console.WriteLine("FAIL: no sound device could be opened (start a PulseAudio null sink, or pass --null-sink)");
                return 1;
            }

            var tap = new Tap(inner, 1 << 16);
            var mixer = new AudioMixer(tap);
            AudioSettings.Use(mixer);
            var silent = inner as SilentAudioDevice;

            var song = AudioClip.FromBytes("song", MarkedSong(seconds + 10), AudioClipLoadType.Streaming);
            var hit = AudioClip.Create("hit", Rate / 15, 1, Rate, BenchSounds.Hit(Rate));
            var manager = AudioManager.Instance;
            manager.ClipSource = new MemoryClipSource(new Dictionary<string, AudioClip> { ["song"] = song });
            manager.Init();
            manager.SetAudioVolume(AudioChannel.BGM, 1);
            manager.SetAudioVolume(AudioChannel.Hit, 1);

            // A sound card may take a moment before it pulls steadily (PulseAudio's first stream stalls).
            var warmupEnd = clock.Now + (card ? Warmup : 0.2);
            while (clock.Now < warmupEnd)
            {
                Thread.Sleep(10);
            }

            var random = new Random(7);
            var samples = new List<Sample>((int)(seconds * 60) + 16);
            var hitCalls = new List<double>();
            var wall = Stopwatch.StartNew();
            var start = clock.Now;
            manager.PlayAudio("song", AudioChannel.BGM, null, false);
            var paused = false;
            var pauseCalled = double.NaN;
            var resumeCalled = double.NaN;
            for (var frame = 0; ; frame++)
            {
                var slot = start + frame * FrameSeconds;
                if (slot - start > seconds)
                {
                    break;
                }

                SleepUntil(clock, slot + random.NextDouble() * FrameSeconds);

                var since = clock.Now - start;
                if (!paused && double.IsNaN(pauseCalled) && since >= PauseAt)
                {
                    manager.PauseBGM();
                    paused = true;
                    pauseCalled = clock.Now;
                }
                else if (paused && since >= PauseAt + PauseFor)
                {
                    manager.RePlayBGM();
                    paused = false;
                    resumeCalled = clock.Now;
                }

                var t1 = clock.Now;
                var value = manager.GetBGMAudioTime();
                var t2 = clock.Now;
                samples.Add(new Sample((t1 + t2) / 2, value, manager.BgmAudioSource!.time, paused));

                if (frame % 30 == 15 && !paused)
                {
                    hitCalls.Add(clock.Now);
                    manager.Play(hit, AudioChannel.Hit, false);
                }
            }

            var elapsed = wall.Elapsed.TotalSeconds;
            var serverLatency = sink?.Latencies();
            // Let the last hit reach the output before the device stops.
            SleepUntil(clock, clock.Now + 0.2);
            mixer.Dispose();

            var queued = card ? ((RaylibAudioDevice)inner).QueuedFrames : double.NaN;
            var path = !card ? "silent device" : nullSink ? "sound card (raylib, PulseAudio null sink)" : "sound card (raylib)";
            Console.WriteLine($"audio clock over {seconds:F0} s at 60 fps frame pacing ({elapsed:F1} s wall), {path}, {Rate} Hz, period {inner.PeriodFrames} frames");
            var report = Evaluate(samples, tap, silent, hitCalls, pauseCalled, resumeCalled, queued);
            if (serverLatency is not null)
            {
                Console.WriteLine(serverLatency);
            }

            Console.WriteLine(report ? "PASS" : "FAIL");
            return report ? 0 : 1;
        }
    }

    private readonly record struct Sample(double Time, float Value, float SourceTime, bool Paused);

    /// <summary>Compares each reading with the song time playing at its instant; prints the figures; true when they pass.</summary>
    private static bool Evaluate(List<Sample> samples, Tap tap, SilentAudioDevice? silent, List<double> hitCalls, double pauseCalled, double resumeCalled, double cardQueued)
    {
        // Output frame being played at a clock time: exact on the silent device. On the card, the steady line
        // through all its pulls (least squares over the run: the card's own pace, which through the backend's
        // resampler is not exactly the nominal rate), less what the card reports it holds; the offset is refined below.
        var line = silent is null ? CardLine(tap, cardQueued) : (Start: silent.StartTime, Rate: (double)Rate);
        double Playing(double time) => (time - line.Start) * line.Rate;
        double PlayedAt(long frame) => line.Start + frame / line.Rate;

        var marks = tap.Marks();
        var backwards = 0;
        var playing = 0;
        var raw = new List<double>();
        var last = float.NegativeInfinity;
        foreach (var s in samples)
        {
            if (s.Value < last)
            {
                backwards++;
            }

            last = s.Value;
            if (s.Paused)
            {
                continue;
            }

            playing++;
            var truth = SongTimeAt(marks, Playing(s.Time), s.SourceTime);
            if (truth is { } t)
            {
                raw.Add(s.Value - t);
            }
        }

        // On the card the backend's own delay is not visible: take it as the median difference and report it.
        var fitted = silent is null && raw.Count > 0 ? Percentile(raw, 0.5) : 0;
        var errors = raw.Select(e => Math.Abs(e - fitted)).ToList();
        var p99 = Percentile(errors, 0.99);
        Console.WriteLine($"readings: {samples.Count} ({playing} while playing, {errors.Count} with a known truth; the rest straddle the pause)");
        Console.WriteLine($"song marks found in the output: {marks.Count}");
        Console.WriteLine($"music clock vs the song time being played: p50 {Percentile(errors, 0.5) * 1e3:F3} ms, p99 {p99 * 1e3:F3} ms, max {errors.DefaultIfEmpty().Max() * 1e3:F3} ms");
        Console.WriteLine($"readings that stepped back: {backwards}");
        if (silent is null)
        {
            Console.WriteLine($"card: pace over the run {line.Rate:F2} frames/s ({(line.Rate / Rate - 1) * 1e6:F0} ppm off {Rate}); the device reports {cardQueued:F0} frames ({cardQueued * 1e3 / Rate:F1} ms) " +
                $"queued at each pull; the readings' median sits {fitted * 1e3:F3} ms from the line those reports give");
        }

        var lags = tap.Hits().Zip(hitCalls, (frame, call) => PlayedAt(frame) - call).ToList();
        Console.WriteLine($"hits: {lags.Count} of {hitCalls.Count} found; play call to first sample played: p50 {Percentile(lags, 0.5) * 1e3:F2} ms, p99 {Percentile(lags, 0.99) * 1e3:F2} ms, max {lags.DefaultIfEmpty().Max() * 1e3:F2} ms");
        Console.WriteLine($"pause called at {pauseCalled - samples[0].Time:F2} s, resumed at {resumeCalled - samples[0].Time:F2} s of the run");

        var ok = p99 <= 0.001 && backwards == 0 && errors.Count >= playing * 0.8;
        if (silent is not null)
        {
            // On the silent device a hit plays within its buffer and the period being mixed.
            var bound = (silent.BufferFrames + silent.PeriodFrames) / (double)Rate + 0.0005;
            ok &= lags.Count == hitCalls.Count && lags.All(l => l >= 0 && l <= bound);
        }

        return ok;
    }

    /// <summary>
    /// The song time played at output frame <paramref name="frame"/>, from the marks either side of it; null
    /// when they disagree (a pause lies between them) or there is none on one side.
    /// </summary>
    private static double? SongTimeAt(List<Mark> marks, double frame, double nearTime)
    {
        var next = marks.FindIndex(m => m.Frame > frame);
        if (next <= 0)
        {
            return null;
        }

        var before = ZeroFrame(marks[next - 1], nearTime);
        var after = ZeroFrame(marks[next], nearTime);
        if (Math.Abs(before - after) > 2)
        {
            return null;
        }

        return (frame - before) / Rate;
    }

    /// <summary>
    /// The output frame at which the song's time 0 would play, from one mark. The mark's first non-zero frame
    /// is the last output frame before the block's first song frame (the resampler leans into it), so the
    /// block starts half an output step of song frames after it, give or take half a step.
    /// </summary>
    private static double ZeroFrame(Mark mark, double nearTime)
    {
        var beat = BeatNear(mark.Level, nearTime);
        var blockFrame = Math.Round((BlockOffset + beat * BeatSeconds) * SongRate);
        var step = SongRate / (double)Rate;
        var songFrame = blockFrame - 1 + step / 2;
        return mark.Frame - songFrame / step;
    }

    /// <summary>The beat whose level is <paramref name="level"/>, of the beats that level can mean the one nearest the song time given.</summary>
    private static int BeatNear(float level, double nearTime)
    {
        var code = (int)Math.Round(level * 400) - 1;
        var guess = (int)Math.Round((nearTime - BlockOffset) / BeatSeconds);
        var k = (int)Math.Round((guess - code) / 200.0);
        return code + k * 200;
    }

    /// <summary>
    /// The card's play line: least squares of the first frame of each pull against its time, shifted by what the
    /// card reports it holds. Returned as the clock time of output frame 0 and the frames per second.
    /// </summary>
    private static (double Start, double Rate) CardLine(Tap tap, double queued)
    {
        var pulls = tap.Pulls().Where(p => !double.IsNaN(p.Time)).ToList();
        var t0 = pulls[0].Time;
        double n = pulls.Count, st = 0, sf = 0, stt = 0, stf = 0;
        foreach (var p in pulls)
        {
            var t = p.Time - t0;
            var f = p.First - queued;
            st += t;
            sf += f;
            stt += t * t;
            stf += t * f;
        }

        var rate = (n * stf - st * sf) / (n * stt - st * st);
        var frameAtT0 = (sf - rate * st) / n;
        return (t0 - frameAtT0 / rate, rate);
    }

    private static void SleepUntil(IClock clock, double due)
    {
        while (clock.Now < due)
        {
            Thread.Sleep(Math.Max(1, (int)((due - clock.Now) * 1000)));
        }
    }

    private static double Percentile(List<double> values, double p)
    {
        if (values.Count == 0)
        {
            return double.NaN;
        }

        var sorted = values.OrderBy(v => v).ToArray();
        return sorted[Math.Min(sorted.Length - 1, Math.Max(0, (int)Math.Ceiling(p * sorted.Length) - 1))];
    }

    /// <summary>
    /// A stereo song, silent on the right: every half second from 0.25 s a 10 ms block on the left whose level,
    /// (beat mod 200 + 1) / 400, tells which beat it is.
    /// </summary>
    private static byte[] MarkedSong(double seconds)
    {
        var frames = (int)(seconds * SongRate);
        var samples = new float[frames * 2];
        for (var beat = 0; ; beat++)
        {
            var first = (int)Math.Round((BlockOffset + beat * BeatSeconds) * SongRate);
            if (first >= frames)
            {
                break;
            }

            var level = (beat % 200 + 1) / 400f;
            for (var i = first; i < Math.Min(frames, first + SongRate / 100); i++)
            {
                samples[i * 2] = level;
            }
        }

        return BenchSounds.Wav16(samples, 2, SongRate);
    }

    private readonly record struct Mark(long Frame, float Level);

    private readonly record struct Pull(double Time, long First, int Frames);

    /// <summary>
    /// Sits between a device and the mixer and watches what the device is handed: where each song mark
    /// (left minus right: hits play equally on both sides) and each hit (right) first shows, and every pull.
    /// Runs on the device thread and allocates nothing; the results are read once the device has stopped.
    /// </summary>
    private sealed class Tap(IAudioDevice inner, int capacity) : IAudioDevice, IAudioRenderer
    {
        private const float Threshold = 1e-4f;
        private const int Gap = 2400;
        private const int LevelDelay = 20;

        private readonly Mark[] _marks = new Mark[capacity];
        private readonly long[] _hits = new long[capacity];
        private readonly Pull[] _pulls = new Pull[capacity];
        private IAudioRenderer? _mixer;
        private int _markCount;
        private int _hitCount;
        private int _pullCount;
        private long _frame;
        private long _lastSong = long.MinValue / 2;
        private long _lastHit = long.MinValue / 2;
        private long _levelAt = -1;
        private long _markFrame;

        public int SampleRate => inner.SampleRate;

        public int PeriodFrames => inner.PeriodFrames;

        public bool IsAudible => inner.IsAudible;

        public IClock? Clock => inner.Clock;

        public void Start(IAudioRenderer renderer)
        {
            _mixer = renderer;
            inner.Start(this);
        }

        public void Render(Span<float> interleaved, int frames, DeviceTiming timing)
        {
            _mixer!.Render(interleaved, frames, timing);
            if (_pullCount < _pulls.Length)
            {
                _pulls[_pullCount++] = new Pull(timing.Time, _frame, frames);
            }

            for (var i = 0; i < frames; i++)
            {
                var k = _frame + i;
                var left = interleaved[i * 2];
                var right = interleaved[i * 2 + 1];
                var song = left - right;
                if (Math.Abs(song) > Threshold)
                {
                    if (k - _lastSong > Gap)
                    {
                        _markFrame = k;
                        _levelAt = k + LevelDelay;
                    }

                    _lastSong = k;
                }

                if (k == _levelAt && _markCount < _marks.Length)
                {
                    _marks[_markCount++] = new Mark(_markFrame, song);
                }

                if (Math.Abs(right) > Threshold)
                {
                    if (k - _lastHit > Gap && _hitCount < _hits.Length)
                    {
                        _hits[_hitCount++] = k;
                    }

                    _lastHit = k;
                }
            }

            _frame += frames;
        }

        public List<Mark> Marks() => [.. _marks.AsSpan(0, _markCount)];

        public List<long> Hits() => [.. _hits.AsSpan(0, _hitCount)];

        public List<Pull> Pulls() => [.. _pulls.AsSpan(0, _pullCount)];

        public void Dispose() => inner.Dispose();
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
