using System.Globalization;
using System.Runtime.CompilerServices;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>
/// The network layer's own log. Records are kept in memory until someone drains them with <see cref="update"/>.
/// The store is a ring of <see cref="Capacity"/> records: in a long session with nobody draining, the oldest
/// records give way to new ones instead of the log growing without end (<see cref="DroppedCount"/> counts them).
/// The level methods are generic so that a call below the current level costs one comparison and no boxing.
/// The call site fills the trailing file and line parameters; a text argument followed by more arguments is
/// passed as <c>(object)text</c> so that it cannot be taken for the file.
/// </summary>
public sealed class CTrace : Singleton<CTrace>
{
    /// <summary>Most records held at once.</summary>
    public const int Capacity = 4096;

    public sealed class CTracerItem
    {
        public DateTime m_dataTime;
        public ETracerLevel m_level;
        public string m_file = string.Empty;
        public int m_line;
        public string m_context = string.Empty;
    }

    // The queue object is also the lock of the log.
    private readonly Queue<CTracerItem> m_traceQueue = new(Capacity);
    private int m_tracerLevel = (int)ETracerLevel.DEBUG;
    private long m_dropped;

    // Over-reads of the codec land in this log once it exists (again after a reset of the process state).
    private CTrace() => ReadBuffer.OverrunSink = static (text, detail) =>
    {
        var trace = Instance;
        if (trace.IsEnabled(ETracerLevel.ERROR))
        {
            trace.error(text, detail);
        }
    };

    public ETracerLevel Level
    {
        get => (ETracerLevel)Volatile.Read(ref m_tracerLevel);
        set => Volatile.Write(ref m_tracerLevel, (int)value);
    }

    /// <summary>Records discarded because the ring was full when they arrived.</summary>
    public long DroppedCount => Interlocked.Read(ref m_dropped);

    /// <summary>Records waiting to be drained.</summary>
    public int Count
    {
        get
        {
            lock (m_traceQueue)
            {
                return m_traceQueue.Count;
            }
        }
    }

    public bool IsEnabled(ETracerLevel level) => Volatile.Read(ref m_tracerLevel) <= (int)level;

    public void debug<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.DEBUG, format, arg0, file, line);
    public void debug<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.DEBUG, format, arg0, arg1, file, line);
    public void debug<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.DEBUG, format, arg0, arg1, arg2, file, line);
    public void debug(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.DEBUG, format, args, file, line);

    public void trace<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.TRACE, format, arg0, file, line);
    public void trace<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.TRACE, format, arg0, arg1, file, line);
    public void trace<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.TRACE, format, arg0, arg1, arg2, file, line);
    public void trace(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.TRACE, format, args, file, line);

    public void warn<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.WARN, format, arg0, file, line);
    public void warn<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.WARN, format, arg0, arg1, file, line);
    public void warn<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.WARN, format, arg0, arg1, arg2, file, line);
    public void warn(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.WARN, format, args, file, line);

    public void infor<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.INFOR, format, arg0, file, line);
    public void infor<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.INFOR, format, arg0, arg1, file, line);
    public void infor<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.INFOR, format, arg0, arg1, arg2, file, line);
    public void infor(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.INFOR, format, args, file, line);

    public void error<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.ERROR, format, arg0, file, line);
    public void error<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.ERROR, format, arg0, arg1, file, line);
    public void error<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.ERROR, format, arg0, arg1, arg2, file, line);
    public void error(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.ERROR, format, args, file, line);

    public void fatal<T0>(string format, T0 arg0, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log1(ETracerLevel.FATAL, format, arg0, file, line);
    public void fatal<T0, T1>(string format, T0 arg0, T1 arg1, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log2(ETracerLevel.FATAL, format, arg0, arg1, file, line);
    public void fatal<T0, T1, T2>(string format, T0 arg0, T1 arg1, T2 arg2, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        Log3(ETracerLevel.FATAL, format, arg0, arg1, arg2, file, line);
    public void fatal(string format, object?[] args, [CallerFilePath] string file = "", [CallerLineNumber] int line = 0) =>
        LogN(ETracerLevel.FATAL, format, args, file, line);

    /// <summary>
    /// Hands every queued record to <paramref name="callback"/> in queue order. A callback that throws ends the
    /// drain; the exception reaches the caller and the records not yet handed out stay queued.
    /// </summary>
    public void update(TraceUpdateCallback callback)
    {
        lock (m_traceQueue)
        {
            while (m_traceQueue.TryPeek(out var item))
            {
                m_traceQueue.Dequeue();
                callback(item.m_dataTime, item.m_level, item.m_context, item.m_file, item.m_line);
            }
        }
    }

    private void Log1<T0>(ETracerLevel level, string format, T0 arg0, string file, int line)
    {
        if (IsEnabled(level))
        {
            _trace(level, string.Format(CultureInfo.InvariantCulture, format, arg0), file, line);
        }
    }

    private void Log2<T0, T1>(ETracerLevel level, string format, T0 arg0, T1 arg1, string file, int line)
    {
        if (IsEnabled(level))
        {
            _trace(level, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1), file, line);
        }
    }

    private void Log3<T0, T1, T2>(ETracerLevel level, string format, T0 arg0, T1 arg1, T2 arg2, string file, int line)
    {
        if (IsEnabled(level))
        {
            _trace(level, string.Format(CultureInfo.InvariantCulture, format, arg0, arg1, arg2), file, line);
        }
    }

    private void LogN(ETracerLevel level, string format, object?[] args, string file, int line)
    {
        if (IsEnabled(level))
        {
            _trace(level, string.Format(CultureInfo.InvariantCulture, format, args), file, line);
        }
    }

    private void _trace(ETracerLevel level, string context, string file, int line)
    {
        var item = new CTracerItem
        {
            m_dataTime = WallClock.Now,
            m_level = level,
            m_context = context,
            m_file = file,
            m_line = line,
        };
        lock (m_traceQueue)
        {
            if (m_traceQueue.Count >= Capacity)
            {
                m_traceQueue.Dequeue();
                Interlocked.Increment(ref m_dropped);
            }
            m_traceQueue.Enqueue(item);
        }
    }
}
