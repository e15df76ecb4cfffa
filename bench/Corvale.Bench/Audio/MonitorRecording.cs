using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Corvale.Engine.Time;

namespace Corvale.Bench.Audio;

/// <summary>
/// What a PulseAudio sink really played, recorded from its monitor with <c>parec</c> (pulseaudio-utils): the song
/// marks and hits in the recording, by recorded frame, and when each recorded frame was played. The time comes from
/// the recording stream's own reports: <c>parec -v</c> prints, every 50 ms, the stream time it has reached (which for
/// a monitor counts the sink's latency, so it is the sink's play position); the earliest of those lines against our
/// steady clock, over the run, puts recorded frame 0 on that clock (a line printed late only makes its estimate later).
/// </summary>
internal sealed class MonitorRecording : IDisposable
{
    private readonly Process _parec;
    private readonly IClock _clock;
    private readonly int _rate;
    private readonly MarkFinder _finder = new(1 << 16);
    private readonly List<(double Arrived, double StreamSeconds)> _times = [];
    private readonly List<(double Arrived, long First, long End)> _reads = [];
    private readonly Thread _data;
    private readonly Thread _reports;

    private MonitorRecording(Process parec, IClock clock, int rate)
    {
        _parec = parec;
        _clock = clock;
        _rate = rate;
        _data = new Thread(ReadData) { IsBackground = true, Name = "monitor data" };
        _reports = new Thread(ReadReports) { IsBackground = true, Name = "monitor reports" };
        _data.Start();
        _reports.Start();
    }

    /// <summary>Starts recording <paramref name="monitor"/> (a source name such as "nullsink.monitor"); null when parec cannot run.</summary>
    public static MonitorRecording? Start(string monitor, IClock clock, int rate, string? runtimeFolder)
    {
        var info = new ProcessStartInfo("parec")
        {
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "-v", "-d", monitor, "--raw", "--format=float32le", $"--rate={rate}", "--channels=2", "--latency-msec=2" })
        {
            info.ArgumentList.Add(arg);
        }

        if (runtimeFolder is not null)
        {
            info.Environment["XDG_RUNTIME_DIR"] = runtimeFolder;
            info.Environment["HOME"] = runtimeFolder;
        }

        try
        {
            return new MonitorRecording(Process.Start(info)!, clock, rate);
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    private void ReadData()
    {
        var stream = _parec.StandardOutput.BaseStream;
        var bytes = new byte[16384];
        var held = 0;
        while (true)
        {
            var n = stream.Read(bytes, held, bytes.Length - held);
            if (n <= 0)
            {
                return;
            }

            var arrived = _clock.Now;
            held += n;
            var whole = held / 8 * 8;
            var first = _finder.Frames;
            lock (_times)
            {
                _reads.Add((arrived, first, first + whole / 8));
            }

            _finder.Feed(MemoryMarshal.Cast<byte, float>(bytes.AsSpan(0, whole)));
            Array.Copy(bytes, whole, bytes, 0, held - whole);
            held -= whole;
        }
    }

    private void ReadReports()
    {
        // parec ends its reports with a carriage return, not a new line.
        var reader = _parec.StandardError;
        var line = new System.Text.StringBuilder();
        int c;
        while ((c = reader.Read()) >= 0)
        {
            if (c is not ('\r' or '\n'))
            {
                line.Append((char)c);
                continue;
            }

            var arrived = _clock.Now;
            var text = line.ToString();
            line.Clear();
            const string prefix = "Time: ";
            var at = text.IndexOf(prefix, StringComparison.Ordinal);
            if (at < 0)
            {
                continue;
            }

            var end = text.IndexOf(" sec", at, StringComparison.Ordinal);
            if (end > at && double.TryParse(text.AsSpan(at + prefix.Length, end - at - prefix.Length), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && seconds > 0)
            {
                lock (_times)
                {
                    _times.Add((arrived, seconds));
                }
            }
        }
    }

    /// <summary>Stops recording and waits for what was recorded to be read.</summary>
    public void Stop()
    {
        if (!_parec.HasExited)
        {
            _parec.Kill();
        }

        _parec.WaitForExit(5000);
        _data.Join(5000);
        _reports.Join(5000);
    }

    public List<Mark> Marks() => _finder.Marks();

    public List<long> Hits() => _finder.Hits();

    public long Frames => _finder.Frames;

    /// <summary>Reports of the stream time received.</summary>
    public int Reports
    {
        get
        {
            lock (_times)
            {
                return _times.Count;
            }
        }
    }

    /// <summary>
    /// The steady-clock time at which recorded frame 0 would have been played, from the earliest report, or NaN without
    /// reports; <see cref="StartTimeNear"/> is the one to judge by.
    /// </summary>
    public double StartTime()
    {
        lock (_times)
        {
            return _times.Count == 0 ? double.NaN : _times.Min(t => t.Arrived - t.StreamSeconds) + 0.0005;
        }
    }

    /// <summary>
    /// The same, from the reports within a second and a half of <paramref name="time"/> only: a recording that lost
    /// frames (the server starting up, a stall) is offset from then on, so each instant is judged by the reports around
    /// it. A report prints the stream time rounded to the millisecond, so over many reports the earliest has been
    /// rounded up by about half a millisecond: that is given back. NaN when no report is near.
    /// </summary>
    public double StartTimeNear(double time)
    {
        lock (_times)
        {
            var best = double.PositiveInfinity;
            foreach (var (arrived, seconds) in _times)
            {
                if (Math.Abs(arrived - time) <= 1.5)
                {
                    best = Math.Min(best, arrived - seconds);
                }
            }

            return double.IsPositiveInfinity(best) ? double.NaN : best + 0.0005;
        }
    }

    /// <summary>When recorded frame <paramref name="frame"/> was played, judged by the reports around it.</summary>
    public double PlayedAt(long frame)
    {
        var start = StartTime();
        for (var i = 0; i < 2 && !double.IsNaN(start); i++)
        {
            start = StartTimeNear(start + frame / (double)_rate);
        }

        return start + frame / (double)_rate;
    }

    /// <summary>The earliest arrival less the first and the last frame's time, over the reads of the data.</summary>
    public (double First, double Last) DataEnvelope()
    {
        lock (_times)
        {
            var reads = _reads.Where(r => r.First > _rate).ToList();
            return reads.Count == 0 ? (double.NaN, double.NaN)
                : (reads.Min(r => r.Arrived - r.First / (double)_rate), reads.Min(r => r.Arrived - r.End / (double)_rate));
        }
    }

    public void Dispose()
    {
        Stop();
        _parec.Dispose();
    }
}
