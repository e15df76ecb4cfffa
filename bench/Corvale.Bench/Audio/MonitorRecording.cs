using System.Runtime.InteropServices;
using Corvale.Engine.Time;
using static Corvale.Engine.Raylib.PulseNative;

namespace Corvale.Bench.Audio;

/// <summary>
/// What a PulseAudio sink played, recorded from its monitor by a record stream of our own: the song marks and hits by
/// recorded frame, and which recorded frame was being played when. Every few milliseconds the server is asked where the
/// stream is; each answer gives, at the instant the server stamped it, the bytes it had queued for the stream, what was
/// still on its way from the monitor, and how far the sink had rendered ahead of what it plays, so it places the
/// recorded frame being played then on its own. Nothing is smoothed or rounded on the way: the played frames of a sink
/// that runs off the steady clock (a null sink shared with a short stream gains about a millisecond a second) are
/// followed answer by answer, and an instant is judged by the answers around it.
/// </summary>
internal sealed unsafe class MonitorRecording : IDisposable
{
    private const int BytesPerFrame = 8;
    private const double AskSeconds = 0.005;
    private const double NearSeconds = 0.25;

    private static readonly StreamRequest DataArrived = OnData;
    private static readonly StreamSuccess TimingArrived = OnTiming;
    private static readonly ContextNotify ContextChanged = (_, user) => Signal(user);
    private static readonly StreamNotify StreamChanged = (_, user) => Signal(user);

    private readonly IntPtr _loop;
    private readonly IntPtr _context;
    private readonly GCHandle _self;
    private readonly IClock _clock;
    private readonly int _rate;
    private readonly MarkFinder _finder = new(1 << 16);
    private readonly List<(double At, double Start)> _answers = [];
    private readonly List<(double Arrived, long End)> _reads = [];
    private readonly Thread _asker;
    private IntPtr _stream;
    private volatile bool _stopping;
    private bool _asked;
    private bool _disposed;

    private MonitorRecording(IntPtr loop, IntPtr context, GCHandle self, IClock clock, int rate)
    {
        _loop = loop;
        _context = context;
        _self = self;
        _clock = clock;
        _rate = rate;
        _asker = new Thread(Ask) { IsBackground = true, Name = "monitor timing" };
    }

    /// <summary>Records <paramref name="monitor"/> (a source such as "nullsink.monitor") on the server this process reaches; null when it cannot.</summary>
    public static MonitorRecording? Start(string monitor, IClock clock, int rate)
    {
        if (!NativeLibrary.TryLoad(Library, typeof(MonitorRecording).Assembly, null, out _))
        {
            return null;
        }

        var holder = new Holder();
        var self = GCHandle.Alloc(holder);
        var loop = pa_threaded_mainloop_new();
        var context = pa_context_new(pa_threaded_mainloop_get_api(loop), "Corvale monitor");
        var recording = new MonitorRecording(loop, context, self, clock, rate);
        pa_threaded_mainloop_lock(loop);
        holder.Loop = loop;
        holder.Recording = recording;
        var connected = recording.Connect(monitor);
        pa_threaded_mainloop_unlock(loop);
        if (!connected)
        {
            recording.Dispose();
            return null;
        }

        recording._asker.Start();
        return recording;
    }

    // With the loop locked: connects the context, then the record stream.
    private bool Connect(string monitor)
    {
        var user = GCHandle.ToIntPtr(_self);
        pa_context_set_state_callback(_context, ContextChanged, user);
        if (pa_context_connect(_context, null, 0, IntPtr.Zero) < 0 || pa_threaded_mainloop_start(_loop) < 0)
        {
            return false;
        }

        int state;
        while ((state = pa_context_get_state(_context)) is not (ContextReady or ContextFailed or ContextTerminated))
        {
            pa_threaded_mainloop_wait(_loop);
        }

        if (state != ContextReady)
        {
            return false;
        }

        var spec = new SampleSpec { Format = SampleFloat32Le, Rate = (uint)_rate, Channels = 2 };
        var attr = new BufferAttr
        {
            MaxLength = uint.MaxValue,
            TargetLength = uint.MaxValue,
            PreBuffer = uint.MaxValue,
            MinRequest = uint.MaxValue,
            // Pieces of 2 ms, as a recorder that wants its data soon would ask.
            FragmentSize = (uint)(_rate / 500 * BytesPerFrame),
        };
        _stream = pa_stream_new(_context, "monitor", ref spec, IntPtr.Zero);
        if (_stream == IntPtr.Zero)
        {
            return false;
        }

        pa_stream_set_state_callback(_stream, StreamChanged, user);
        pa_stream_set_read_callback(_stream, DataArrived, user);
        if (pa_stream_connect_record(_stream, monitor, ref attr, StreamAdjustLatency) < 0)
        {
            return false;
        }

        while ((state = pa_stream_get_state(_stream)) is not (StreamReady or StreamFailed or StreamTerminated))
        {
            pa_threaded_mainloop_wait(_loop);
        }

        return state == StreamReady;
    }

    public List<Mark> Marks() => _finder.Marks();

    public List<long> Hits() => _finder.Hits();

    public long Frames => _finder.Frames;

    /// <summary>The server's answers on where the recording was.</summary>
    public int Answers
    {
        get
        {
            lock (_answers)
            {
                return _answers.Count;
            }
        }
    }

    /// <summary>
    /// The steady-clock time at which recorded frame 0 would have been played, by the answers within a quarter of a
    /// second of <paramref name="time"/> (their median, so an answer the server stamped late weighs nothing); NaN
    /// when there are too few near it.
    /// </summary>
    public double StartTimeNear(double time)
    {
        lock (_answers)
        {
            var first = FirstAnswerFrom(time - NearSeconds);
            var starts = new List<double>();
            for (var i = first; i < _answers.Count && _answers[i].At <= time + NearSeconds; i++)
            {
                starts.Add(_answers[i].Start);
            }

            if (starts.Count < 5)
            {
                return double.NaN;
            }

            starts.Sort();
            return starts[starts.Count / 2];
        }
    }

    /// <summary>When recorded frame <paramref name="frame"/> was played, judged by the answers around it; NaN when none is.</summary>
    public double PlayedAt(long frame)
    {
        double start;
        lock (_answers)
        {
            if (_answers.Count == 0)
            {
                return double.NaN;
            }

            start = _answers[_answers.Count / 2].Start;
        }

        for (var i = 0; i < 3 && !double.IsNaN(start); i++)
        {
            start = StartTimeNear(start + frame / (double)_rate);
        }

        return start + frame / (double)_rate;
    }

    /// <summary>
    /// How the answers place frame 0 over the run: at its first and last second (the sink's drift against the steady
    /// clock), and the 99th percentile of one answer's distance from the median of those around it (the truth's own
    /// uncertainty).
    /// </summary>
    public (double First, double Last, double Spread) Starts()
    {
        (double At, double Start)[] answers;
        lock (_answers)
        {
            answers = [.. _answers];
        }

        if (answers.Length == 0)
        {
            return (double.NaN, double.NaN, double.NaN);
        }

        var spread = new List<double>();
        for (var i = 0; i < answers.Length; i += 10)
        {
            var near = StartTimeNear(answers[i].At);
            if (!double.IsNaN(near))
            {
                spread.Add(Math.Abs(answers[i].Start - near));
            }
        }

        spread.Sort();
        return (StartTimeNear(answers[0].At + NearSeconds), StartTimeNear(answers[^1].At - NearSeconds),
            spread.Count == 0 ? double.NaN : spread[Math.Min(spread.Count - 1, (int)(spread.Count * 0.99))]);
    }

    /// <summary>
    /// How long before it is played, by the answers, the data reaches us at the earliest (a sink renders ahead of what
    /// it plays, the monitor passes on what it renders): the least of each read's arrival less the play time of its
    /// last frame, negated; NaN without reads.
    /// </summary>
    public double DataLead()
    {
        (double Arrived, long End)[] reads;
        lock (_answers)
        {
            reads = [.. _reads];
        }

        var lead = double.NaN;
        foreach (var (arrived, end) in reads)
        {
            var start = StartTimeNear(arrived);
            if (!double.IsNaN(start))
            {
                var ahead = start + end / (double)_rate - arrived;
                lead = double.IsNaN(lead) ? ahead : Math.Max(lead, ahead);
            }
        }

        return lead;
    }

    // The first answer stamped at or after time, under the lock (answers come in the order they were stamped).
    private int FirstAnswerFrom(double time)
    {
        int lo = 0, hi = _answers.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) / 2;
            if (_answers[mid].At < time)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void Ask()
    {
        while (!_stopping)
        {
            pa_threaded_mainloop_lock(_loop);
            if (!_asked && pa_stream_get_state(_stream) == StreamReady)
            {
                var op = pa_stream_update_timing_info(_stream, TimingArrived, GCHandle.ToIntPtr(_self));
                _asked = op != IntPtr.Zero;
                if (op != IntPtr.Zero)
                {
                    pa_operation_unref(op);
                }
            }

            pa_threaded_mainloop_unlock(_loop);
            Thread.Sleep(TimeSpan.FromSeconds(AskSeconds));
        }
    }

    /// <summary>On the main loop's thread: takes every piece of the recording the server has sent.</summary>
    private static void OnData(IntPtr stream, nuint bytes, IntPtr user)
    {
        if (GCHandle.FromIntPtr(user).Target is not Holder { Recording: { } recording })
        {
            return;
        }

        var arrived = recording._clock.Now;
        while (pa_stream_peek(stream, out var data, out var length) == 0 && length > 0)
        {
            if (data == IntPtr.Zero)
            {
                // A hole: its frames are gone, so silence keeps the frames after it in their places.
                recording._finder.Feed(new float[(int)length / sizeof(float)]);
            }
            else
            {
                recording._finder.Feed(new ReadOnlySpan<float>((void*)data, (int)length / sizeof(float)));
            }

            pa_stream_drop(stream);
        }

        lock (recording._answers)
        {
            recording._reads.Add((arrived, recording._finder.Frames));
        }
    }

    /// <summary>On the main loop's thread: one answer on where the recording is.</summary>
    private static void OnTiming(IntPtr stream, int success, IntPtr user)
    {
        if (GCHandle.FromIntPtr(user).Target is not Holder { Recording: { } recording })
        {
            return;
        }

        recording._asked = false;
        var info = pa_stream_get_timing_info(stream);
        if (success == 0 || info == IntPtr.Zero)
        {
            return;
        }

        var t = *(TimingInfo*)info;
        if (t.WriteIndexCorrupt != 0 || t.Playing == 0)
        {
            return;
        }

        // The server's queue for the stream ends at its write index, the source's latency counts what is still on its
        // way from the monitor, and the sink has rendered its own latency ahead of what it plays.
        var played = t.WriteIndex / (double)BytesPerFrame + ((double)t.SourceMicroseconds - t.SinkMicroseconds) * recording._rate / 1e6;
        var at = StampedAt(t, recording._clock);
        lock (recording._answers)
        {
            if (recording._answers.Count == 0 || at >= recording._answers[^1].At)
            {
                recording._answers.Add((at, at - played / recording._rate));
            }
        }
    }

    /// <summary>Stops recording; what was recorded stays to be read.</summary>
    public void Stop()
    {
        _stopping = true;
        if (_asker.IsAlive)
        {
            _asker.Join(2000);
        }

        pa_threaded_mainloop_lock(_loop);
        if (_stream != IntPtr.Zero && pa_stream_get_state(_stream) == StreamReady)
        {
            pa_stream_set_read_callback(_stream, null, IntPtr.Zero);
            _ = pa_stream_disconnect(_stream);
        }

        pa_threaded_mainloop_unlock(_loop);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Stop();
        pa_threaded_mainloop_lock(_loop);
        if (_stream != IntPtr.Zero)
        {
            pa_stream_set_state_callback(_stream, null, IntPtr.Zero);
            pa_stream_unref(_stream);
        }

        pa_context_set_state_callback(_context, null, IntPtr.Zero);
        pa_context_disconnect(_context);
        pa_context_unref(_context);
        pa_threaded_mainloop_unlock(_loop);
        pa_threaded_mainloop_stop(_loop);
        pa_threaded_mainloop_free(_loop);
        _self.Free();
    }

    private static void Signal(IntPtr user)
    {
        if (GCHandle.FromIntPtr(user).Target is Holder { Loop: var loop } && loop != IntPtr.Zero)
        {
            pa_threaded_mainloop_signal(loop, 0);
        }
    }

    /// <summary>What the callbacks reach through their user pointer.</summary>
    private sealed class Holder
    {
        public IntPtr Loop;
        public MonitorRecording? Recording;
    }
}
