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
/// inside the frame, across a pause of 2 s, a seek a few milliseconds ahead, a seek a second ahead and (on the null
/// sink) the stream moved to another sink. The truth it is compared with is what was played, not the mixer:
/// <list type="bullet">
/// <item>the song marks every half second with a block whose level encodes the beat number, on the left
/// channel only; finding each block's first frame in what was played tells which output frame carried which song
/// time;</item>
/// <item>on the silent device, output frame k is played at exactly StartTime + k / rate on the steady clock;</item>
/// <item>on a PulseAudio sink ("--null-sink" starts a private server with two null sinks, "--card" takes the running
/// server's default sink), the sink's monitor is recorded by a stream of our own, the marks and hits are found in the
/// recording, and each recorded frame's play time comes from the server's own answers on where that stream is (see
/// <see cref="MonitorRecording"/>), so the figure includes the output latency the clock must account for.</item>
/// </list>
/// Plays a hit every half second (on the hits' own stream where the server gives one) and reports when its first
/// sample is played. Fails (exit 1) when the clock ever steps back, the truth could not be found for most readings,
/// the p99 error exceeds 1 ms (on the silent device and on a sink), or a hit's p99 lag exceeds 10 ms on the null
/// sink (on the silent device: its buffer and period). Needs pulseaudio and pulseaudio-utils for the sinks
/// (<c>apt-get install pulseaudio pulseaudio-utils</c>).
/// </summary>
public static class AudioClockRun
{
    private const int Rate = 48000;
    private const int SilentPeriod = 240;
    private const int SongRate = 44100;
    private const double BeatSeconds = 0.5;
    private const double BlockOffset = 0.25;
    private const double FrameSeconds = 1 / 60.0;
    private const double PauseAt = 20;
    private const double PauseFor = 2;
    private const double ShortSeekAt = 30;
    private const double LongSeekAt = 35;
    private const double MoveAt = 45;
    private const double Warmup = 3;

    /// <summary>The goals: the clock's p99 error on the silent device and on a sink, and a hit's p99 lag on the null sink.</summary>
    public const double SilentGoal = 0.001;

    public const double SinkGoal = 0.001;

    public const double HitGoal = 0.010;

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
            Console.WriteLine("FAIL: could not start a PulseAudio null sink (apt-get install pulseaudio pulseaudio-utils)");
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
            IAudioDevice inner;
            IAudioDevice? hits = null;
            var recordings = new List<MonitorRecording>();
            if (card)
            {
                inner = SoundCard.OpenMusic(clock);
                if (inner is not PulseAudioDevice)
                {
                    inner.Dispose();
                    Console.WriteLine("FAIL: no PulseAudio server to play on and record from (start one, or pass --null-sink; apt-get install pulseaudio pulseaudio-utils)");
                    return 1;
                }

                hits = SoundCard.OpenHits(clock);
                foreach (var monitor in sink is null ? ["@DEFAULT_MONITOR@"] : new[] { NullSink.Name + ".monitor", NullSink.OtherName + ".monitor" })
                {
                    var recording = MonitorRecording.Start(monitor, clock, Rate);
                    if (recording is null)
                    {
                        Console.WriteLine($"FAIL: could not record the sink's monitor {monitor}");
                        return 1;
                    }

                    recordings.Add(recording);
                }
            }
            else
            {
                inner = new SilentAudioDevice(clock, Rate, SilentPeriod);
            }

            var tap = new Tap(inner, 1 << 16);
            var mixer = new AudioMixer(tap);
            var hitMixer = hits is null ? null : new AudioMixer(hits);
            AudioSettings.Use(mixer, hitMixer);
            var silent = inner as SilentAudioDevice;

            var song = AudioClip.FromBytes("song", MarkedSong(seconds + 10), AudioClipLoadType.Streaming);
            var hit = AudioClip.Create("hit", Rate / 15, 1, Rate, BenchSounds.Hit(Rate));
            var manager = AudioManager.Instance;
            manager.ClipSource = new MemoryClipSource(new Dictionary<string, AudioClip> { ["song"] = song });
            manager.Init();
            manager.SetAudioVolume(AudioChannel.BGM, 1);
            manager.SetAudioVolume(AudioChannel.Hit, 1);

            // A sound server may take a moment before it pulls steadily.
            var warmupEnd = clock.Now + (card ? Warmup : 0.2);
            while (clock.Now < warmupEnd)
            {
                Thread.Sleep(10);
            }

            var random = new Random(7);
            var samples = new List<Sample>((int)(seconds * 60) + 16);
            var hitCalls = new List<double>();
            var events = new List<string>();
            var wall = Stopwatch.StartNew();
            var start = clock.Now;
            manager.PlayAudio("song", AudioChannel.BGM, null, false);
            var paused = false;
            var pauseCalled = double.NaN;
            var resumeCalled = double.NaN;
            var shortSeek = false;
            var longSeek = false;
            var moved = false;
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
                    events.Add($"paused at {since:F2} s");
                }
                else if (paused && since >= PauseAt + PauseFor)
                {
                    manager.RePlayBGM();
                    paused = false;
                    resumeCalled = clock.Now;
                    events.Add($"resumed at {since:F2} s");
                }
                else if (!shortSeek && since >= ShortSeekAt)
                {
                    // A few milliseconds ahead of what was mixed: less than the device holds.
                    shortSeek = true;
                    manager.SetBGMAudioTime(manager.BgmAudioSource!.time + 0.004f);
                    events.Add($"seek 4 ms ahead at {since:F2} s");
                }
                else if (!longSeek && since >= LongSeekAt)
                {
                    longSeek = true;
                    manager.SetBGMAudioTime(manager.BgmAudioSource!.time + 1);
                    events.Add($"seek 1 s ahead at {since:F2} s");
                }
                else if (!moved && sink is not null && since >= MoveAt)
                {
                    moved = true;
                    events.Add(sink.MoveStream("music", NullSink.OtherName) ? $"music moved to the other sink at {since:F2} s" : "FAILED to move the music to the other sink");
                }

                var t1 = clock.Now;
                var value = manager.GetBGMAudioTime();
                var t2 = clock.Now;
                samples.Add(new Sample((t1 + t2) / 2, value, manager.BgmAudioSource!.time, paused, t2 - t1, mixer.PlayPosition));

                if (frame % 30 == 15 && !paused)
                {
                    hitCalls.Add(clock.Now);
                    manager.Play(hit, AudioChannel.Hit, false);
                }
            }

            var elapsed = wall.Elapsed.TotalSeconds;
            var serverLatency = sink?.Latencies();

            // Let the last sounds reach the sinks and their recordings before the streams stop.
            SleepUntil(clock, clock.Now + 0.3);
            foreach (var recording in recordings)
            {
                recording.Stop();
            }

            mixer.Dispose();
            hitMixer?.Dispose();

            var path = !card ? "silent device" : sink is not null ? "PulseAudio null sink" : "PulseAudio default sink";
            Console.WriteLine($"audio clock over {seconds:F0} s at 60 fps frame pacing ({elapsed:F1} s wall, load {Load()}), {path}, {Rate} Hz, " +
                $"music period {inner.PeriodFrames} frames{(hits is null ? ", hits on the music's mixer" : $", hits on their own stream, period {hits.PeriodFrames} frames")}");
            Console.WriteLine(string.Join("; ", events));
            var report = silent is not null
                ? EvaluateSilent(samples, tap, silent, hitCalls)
                : EvaluateSink(samples, recordings, hitCalls, sink is not null, tap, DumpPath(args));
            if (serverLatency is not null)
            {
                Console.WriteLine(serverLatency);
            }

            foreach (var recording in recordings)
            {
                recording.Dispose();
            }

            Console.WriteLine(report ? "PASS" : "FAIL");
            return report ? 0 : 1;
        }
    }

    private static string Load()
    {
        try
        {
            return File.ReadAllText("/proc/loadavg").Split(' ')[0];
        }
        catch (IOException)
        {
            return "unknown";
        }
    }

    private readonly record struct Sample(double Time, float Value, float SourceTime, bool Paused, double ReadSeconds, double Position);

    /// <summary>One pull: when the device asked, the instant its timing was taken, the frames handed before it, how many it asked for and how many it still held.</summary>
    private readonly record struct Pull(double Asked, double Time, long Handed, int Frames, double Queued);

    /// <summary>On the silent device: output frame k plays at exactly StartTime + k / rate, and the tap saw every frame.</summary>
    private static bool EvaluateSilent(List<Sample> samples, Tap tap, SilentAudioDevice silent, List<double> hitCalls)
    {
        var marks = tap.Finder.Marks();
        var result = Judge(samples, s => SongTimeAt(marks, (s.Time - silent.StartTime) * Rate, s.SourceTime), SilentGoal);
        Console.WriteLine($"song marks found in the output: {marks.Count}");
        var lags = tap.Finder.Hits().Zip(hitCalls, (frame, call) => silent.StartTime + frame / (double)Rate - call).ToList();
        PrintHits(lags, hitCalls.Count);

        // On the silent device a hit plays within its buffer and the period being mixed.
        var bound = (silent.BufferFrames + silent.PeriodFrames) / (double)Rate + 0.0005;
        return result & lags.Count == hitCalls.Count && lags.All(l => l >= 0 && l <= bound);
    }

    private static string? DumpPath(string[] args)
    {
        var at = Array.IndexOf(args, "--dump");
        return at >= 0 && at + 1 < args.Length ? args[at + 1] : null;
    }

    /// <summary>On a PulseAudio sink: the recordings of the sinks' monitors say which song time and which hit played when.</summary>
    private static bool EvaluateSink(List<Sample> samples, List<MonitorRecording> recordings, List<double> hitCalls, bool nullSink, Tap tap, string? dump)
    {
        var heard = recordings.Select(r => (Marks: r.Marks(), Recording: r)).ToList();
        foreach (var r in recordings)
        {
            var (first, last, spread) = r.Starts();
            Console.WriteLine($"recording: {r.Frames} frames, {r.Marks().Count} song marks, {r.Hits().Count} hits, {r.Answers} timing answers; " +
                $"frame 0 played at {first:F5} s by the first answers, at {last:F5} s by the last; one answer off those around it p99 {spread * 1e3:F3} ms; " +
                $"data arrives up to {r.DataLead() * 1e3:F3} ms before it is played");
        }

        double? Truth(Sample s)
        {
            foreach (var (marks, recording) in heard)
            {
                var start = recording.StartTimeNear(s.Time);
                if (!double.IsNaN(start) && SongTimeAt(marks, (s.Time - start) * Rate, s.SourceTime) is { } songTime)
                {
                    return songTime;
                }
            }

            return null;
        }

        var result = Judge(samples, Truth, SinkGoal);
        PrintParts(samples, Truth, [.. tap.Pulls.ToArray().Where(q => !double.IsNaN(q.Time)).OrderBy(q => q.Time)], dump);

        var played = recordings.SelectMany(r => r.Hits().Select(r.PlayedAt)).Where(t => !double.IsNaN(t)).Order().ToList();
        var lags = new List<double>();
        foreach (var call in hitCalls)
        {
            var first = played.FindIndex(p => p >= call - 0.001);
            if (first >= 0 && played[first] - call < 0.1)
            {
                lags.Add(played[first] - call);
            }
        }

        PrintHits(lags, hitCalls.Count);
        var hitsOk = lags.Count == hitCalls.Count && (!nullSink || Percentile(lags, 0.99) <= HitGoal);
        return result & hitsOk;
    }

    /// <summary>
    /// Compares each reading with the song time played at its instant (<paramref name="truth"/>, null where it is not
    /// known); prints the figures; true when the clock never stepped back, most readings had a truth and the p99 error
    /// is within <paramref name="goal"/>.
    /// </summary>
    private static bool Judge(List<Sample> samples, Func<Sample, double?> truth, double goal)
    {
        var backwards = 0;
        var playing = 0;
        var errors = new List<double>();
        var signed = new List<double>();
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
            if (truth(s) is { } t)
            {
                errors.Add(Math.Abs(s.Value - t));
                signed.Add(s.Value - t);
            }
        }

        var p99 = Percentile(errors, 0.99);
        Console.WriteLine($"readings: {samples.Count} ({playing} while playing, {errors.Count} with a known truth; the rest straddle a pause, a seek or a move)");
        Console.WriteLine($"music clock vs the song time played: p50 {Percentile(errors, 0.5) * 1e3:F3} ms, p99 {p99 * 1e3:F3} ms, max {errors.DefaultIfEmpty().Max() * 1e3:F3} ms " +
            $"(goal p99 {goal * 1e3:F0} ms); median signed {Percentile(signed, 0.5) * 1e3:F3} ms (clock minus played)");
        Console.WriteLine($"readings that stepped back: {backwards}");
        return p99 <= goal && backwards == 0 && errors.Count >= playing * 0.8;
    }

    /// <summary>
    /// Splits each reading's error in two: the clock against the device's last report (of the pulls that carried one,
    /// by the instant it describes) carried on to the reading at
    /// the sample rate (what the clock's smoothing adds), and that report against what was played (what the device's
    /// latency report gets wrong); beside them the reading's own time and the report's age. With a path, writes
    /// every reading's parts there as CSV, and every pull beside it.
    /// </summary>
    private static void PrintParts(List<Sample> samples, Func<Sample, double?> truth, Pull[] pulls, string? dump)
    {
        var smoothing = new List<double>();
        var report = new List<double>();
        var read = new List<double>();
        var age = new List<double>();
        using var writer = dump is null ? null : new StreamWriter(dump);
        writer?.WriteLine("time,clock,played,clock_vs_report_ms,report_vs_played_ms,read_ms,report_age_ms,queued_frames,position");
        if (dump is not null)
        {
            using var pw = new StreamWriter(dump + ".pulls.csv");
            pw.WriteLine("asked,time,handed,frames,queued");
            foreach (var q in pulls)
            {
                pw.WriteLine(FormattableString.Invariant($"{q.Asked:F6},{q.Time:F6},{q.Handed},{q.Frames},{q.Queued:F1}"));
            }
        }

        var p = 0;
        foreach (var s in samples)
        {
            while (p + 1 < pulls.Length && pulls[p + 1].Time <= s.Time)
            {
                p++;
            }

            if (s.Paused || pulls.Length == 0 || truth(s) is not { } played)
            {
                continue;
            }

            var q = pulls[p];
            var reported = Math.Min(q.Handed - q.Queued + (s.Time - q.Time) * Rate, q.Handed + q.Frames);
            var clockPart = (s.Position - reported) / Rate;
            var reportPart = s.Value - played - clockPart;
            smoothing.Add(Math.Abs(clockPart));
            report.Add(Math.Abs(reportPart));
            read.Add(s.ReadSeconds);
            age.Add(s.Time - q.Time);
            writer?.WriteLine(FormattableString.Invariant(
                $"{s.Time:F6},{s.Value:F6},{played:F6},{clockPart * 1e3:F3},{reportPart * 1e3:F3},{s.ReadSeconds * 1e3:F4},{(s.Time - q.Time) * 1e3:F3},{q.Queued:F1},{s.Position:F2}"));
        }

        static string Of(List<double> v) => FormattableString.Invariant($"p50 {Percentile(v, 0.5) * 1e3:F3} ms, p99 {Percentile(v, 0.99) * 1e3:F3} ms");
        Console.WriteLine($"error parts: clock vs the device's last report {Of(smoothing)}; that report vs played {Of(report)}; " +
            $"the reading itself {Of(read)}; the report's age {Of(age)}");
    }

    private static void PrintHits(List<double> lags, int calls) =>
        Console.WriteLine($"hits: {lags.Count} of {calls} found; play call to first sample played: p50 {Percentile(lags, 0.5) * 1e3:F2} ms, " +
            $"p99 {Percentile(lags, 0.99) * 1e3:F2} ms, max {lags.DefaultIfEmpty().Max() * 1e3:F2} ms");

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

    /// <summary>
    /// Sits between a device and the mixer and watches what the device is handed: where each song mark and each hit
    /// first shows. Runs on the device thread and allocates nothing; the results are read once the device has stopped.
    /// </summary>
    private sealed class Tap(IAudioDevice inner, int capacity) : IAudioDevice, IAudioRenderer
    {
        private IAudioRenderer? _mixer;

        public MarkFinder Finder { get; } = new(capacity);

        public int SampleRate => inner.SampleRate;

        public int PeriodFrames => inner.PeriodFrames;

        public bool IsAudible => inner.IsAudible;

        public IClock? Clock => inner.Clock;

        // The clock the game gets from this device follows it as closely as the device asks.
        public double FollowSeconds => inner.FollowSeconds;

        public void Start(IAudioRenderer renderer)
        {
            _mixer = renderer;
            inner.Start(this);
        }

        private readonly Pull[] _pulls = new Pull[capacity];
        private int _pullCount;
        private long _handed;

        public void Render(Span<float> interleaved, int frames, DeviceTiming timing)
        {
            var asked = Clock?.Now ?? double.NaN;
            _mixer!.Render(interleaved, frames, timing);
            Finder.Feed(interleaved[..(frames * 2)]);
            if (_pullCount < _pulls.Length)
            {
                _pulls[_pullCount++] = new Pull(asked, timing.Time, _handed, frames, timing.QueuedFrames);
            }

            _handed += frames;
        }

        /// <summary>Every pull the device made: read once the device has stopped.</summary>
        public ReadOnlySpan<Pull> Pulls => _pulls.AsSpan(0, _pullCount);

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
