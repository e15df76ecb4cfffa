using System.Diagnostics;
using Corvale.Engine.Input;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Corvale.Engine.Raylib;

/// <summary>
/// Stamps key changes when the window thread polls the device. raylib learns of a key only in its event poll on
/// the window's thread, so a reader on another thread would still see changes at frame rate; the window polls
/// between frames in short slices and calls <see cref="Poll"/> after each one. Feeds made by <see cref="Open"/> are
/// drained from any thread.
/// </summary>
internal sealed class WindowPressFeed
{
    private readonly object _gate = new();
    private readonly List<Feed> _started = [];
    private readonly List<(KeyCode Key, KeyboardKey Device)> _watched = [];
    private readonly int _thread = Environment.CurrentManagedThreadId;
    private readonly bool[] _down = new bool[(int)KeyCode.Count];

    /// <summary>A feed of <paramref name="keys"/>, stopped until it is started. Any thread.</summary>
    public IPressFeed Open(IReadOnlyList<KeyCode> keys)
    {
        lock (_gate)
        {
            foreach (var key in keys)
            {
                if (key is > KeyCode.None and < KeyCode.Count && !_watched.Exists(w => w.Key == key))
                {
                    var device = KeyMap.DeviceKeys.FirstOrDefault(d => KeyMap.Map(d) == key, KeyboardKey.Null);
                    if (device != KeyboardKey.Null)
                    {
                        _watched.Add((key, device));
                    }
                }
            }
        }

        return new Feed(this, [.. keys]);
    }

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

    /// <summary>
    /// Reads the watched keys and queues each change since the last poll, stamped now, in the started feeds. A key in
    /// <paramref name="pressed"/> (the device's press queue of this poll) whose state looks unchanged went through a
    /// whole press and release in the poll (or a release and a press): both changes are queued, so the tap is not lost.
    /// </summary>
    public void Poll(ReadOnlySpan<KeyCode> pressed = default)
    {
        if (Environment.CurrentManagedThreadId != _thread)
        {
            throw new InvalidOperationException("The keys are polled from a thread other than the one that opened the window.");
        }

        var now = Stopwatch.GetTimestamp();
        lock (_gate)
        {
            foreach (var (key, device) in _watched)
            {
                var down = IsKeyDown(device);
                if (down == _down[(int)key])
                {
                    if (pressed.IndexOf(key) >= 0)
                    {
                        Push(key, !down, now);
                        Push(key, down, now);
                    }

                    continue;
                }

                // Every poll reads every watched key, so a feed started later begins from the state of the last poll.
                _down[(int)key] = down;
                Push(key, down, now);
            }
        }
    }

    // Under the lock.
    private void Push(KeyCode key, bool down, long now)
    {
        foreach (var feed in _started)
        {
            if (Array.IndexOf(feed.Keys, key) >= 0)
            {
                feed.Push(new TimedPress(key, down, now));
            }
        }
    }

    private sealed class Feed(WindowPressFeed owner, KeyCode[] keys) : IPressFeed
    {
        private readonly TimedPressQueue _queue = new();

        public KeyCode[] Keys { get; } = keys;

        public void Start()
        {
            lock (owner._gate)
            {
                if (!owner._started.Contains(this))
                {
                    // What was queued before an earlier stop belongs to that run.
                    _queue.Clear();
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

        public int Drain(Span<TimedPress> into) => _queue.Drain(into);

        public void Dispose() => Stop();

        public void Push(TimedPress press) => _queue.Push(press);
    }
}
