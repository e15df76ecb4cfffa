using System.Diagnostics;
using System.Numerics;
using Corvale.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Stamps the pointer's changes when the window thread polls the device, the feed used where the display gives no raw
/// events: the window polls between frames in short slices while a feed runs and calls <see cref="Poll"/> after each.
/// raylib keeps only each button's state at the end of a poll, so a press and release that both fall inside one
/// poll (a fifth of a millisecond while a feed runs, longer while a frame is drawn) are not seen. Feeds made by
/// <see cref="Open"/> are drained from any thread.
/// </summary>
internal sealed class WindowPointerFeed
{
    private static readonly MouseButton[] Buttons = [MouseButton.Left, MouseButton.Right, MouseButton.Middle];

    private readonly object _gate = new();
    private readonly List<Feed> _started = [];
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly bool[] _down = new bool[Buttons.Length];
    private Vector2 _position = new(float.NaN, float.NaN);

    /// <summary>A feed of the pointer, stopped until it is started. Any thread.</summary>
    public IPointerFeed Open() => new Feed(this);

    /// <summary>True while any feed is started: the window then polls more often.</summary>
    public bool IsWatching
    {
        get
        {
            lock (_gate)
            {
                return _started.Count > 0;
            }
        }
    }

    /// <summary>Reads the buttons and the position and queues each change since the last poll, stamped now, in the started feeds.</summary>
    public void Poll()
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The pointer is polled from a thread other than the one that opened the window.");
        }

        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            // Every poll reads the device, so a feed started later begins from the state of the last poll.
            var position = GetMousePosition();
            if (position != _position)
            {
                _position = position;
                Push(new TimedPointer(PointerChange.Move, -1, position, now));
            }

            for (var b = 0; b < Buttons.Length; b++)
            {
                var down = IsMouseButtonDown(Buttons[b]);
                if (down != _down[b])
                {
                    _down[b] = down;
                    Push(new TimedPointer(down ? PointerChange.Down : PointerChange.Up, b, position, now));
                }
            }
        }
    }

    // Under the lock.
    private void Push(TimedPointer change)
    {
        foreach (var feed in _started)
        {
            feed.Push(change);
        }
    }

    private sealed class Feed(WindowPointerFeed owner) : IPointerFeed
    {
        private readonly TimedQueue<TimedPointer> _queue = new();
        private readonly bool[] _passedDown = new bool[Buttons.Length];

        public void Start()
        {
            lock (owner._gate)
            {
                if (!owner._started.Contains(this))
                {
                    // What was queued before an earlier stop belongs to that run.
                    _queue.Clear();
                    Array.Clear(_passedDown);
                    owner._started.Add(this);
                }
            }
        }

        public void Stop()
        {
            lock (owner._gate)
            {
                owner._started.Remove(this);
            }
        }

        public int Drain(Span<TimedPointer> into) => _queue.Drain(into);

        public void Dispose() => Stop();

        // Under the owner's lock. A button held when the feed started is no press, and its release is not passed on.
        public void Push(TimedPointer change)
        {
            if (change.Change != PointerChange.Move)
            {
                if (change.Change == PointerChange.Up && !_passedDown[change.Button])
                {
                    return;
                }

                _passedDown[change.Button] = change.Change == PointerChange.Down;
            }

            _queue.Push(change);
        }
    }
}
