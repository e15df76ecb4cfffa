using System.Diagnostics;
using Corvale.Engine.Input;
using Corvale.Game.Dance;

namespace Corvale.TestSupport;

/// <summary>
/// A player's keys and mouse played from a script on a music clock of its own: the feeds of a
/// <see cref="DancePressSource"/> get each step when the clock passes it, stamped with its own moment, exactly as the
/// display's feeds stamp a real player's; the press clock is the music clock in ticks.
/// </summary>
public sealed class ScriptedDanceInput
{
    private readonly IReadOnlyList<DanceInputStep> steps;
    private readonly KeyFeed keys = new();
    private readonly ScriptedPointerFeed mouse = new();
    private int next;

    public ScriptedDanceInput(IReadOnlyList<DanceInputStep> steps)
    {
        this.steps = steps;
        Source = new DancePressSource(watched => keys.Watch(watched), () => mouse, () => TicksOf(Now));
    }

    /// <summary>The source a dance drains; its feeds are the script's.</summary>
    public DancePressSource Source { get; }

    /// <summary>The music time reached.</summary>
    public float Now { get; private set; }

    /// <summary>Steps handed to the feeds so far.</summary>
    public int Played => next;

    public static long TicksOf(float musicSeconds) => (long)Math.Round(musicSeconds * (double)Stopwatch.Frequency);

    /// <summary>Moves the clock to <paramref name="musicNow"/>: every step due by then reaches its feed.</summary>
    public void Advance(float musicNow)
    {
        Now = musicNow;
        while (next < steps.Count && steps[next].Time <= musicNow)
        {
            var s = steps[next++];
            if (s.IsKey)
            {
                keys.Push(new TimedPress(s.Key, s.Down, TicksOf(s.Time)));
            }
            else
            {
                mouse.Push(new TimedPointer(s.Pointer, s.Pointer == PointerChange.Move ? -1 : 0, s.Position, TicksOf(s.Time)));
            }
        }
    }

    /// <summary>
    /// Plays frames at <paramref name="fps"/> while <paramref name="running"/> holds: each moves the clock to its
    /// time, lets the steps due reach the feeds, drains them into <paramref name="sink"/> (their moments are
    /// <see cref="Now"/> less their ages) and runs <paramref name="frame"/> with its time.
    /// </summary>
    public void PlayFrames(float fps, IDanceInputSink sink, Func<bool> running, Action<float> frame)
    {
        for (var n = 1; running() && n < 1_000_000; n++)
        {
            var now = n / fps;
            Advance(now);
            Source.Drain(Source.NowTicks, sink);
            frame(now);
        }
    }

    /// <summary>The music time of a change <paramref name="secondsAgo"/> old, on the clock reached.</summary>
    public float TimeAgo(double secondsAgo) => Math.Max(0f, Now - (float)secondsAgo);

    private sealed class KeyFeed : IPressFeed
    {
        private readonly TimedPressQueue queue = new();
        private KeyCode[] watched = [];
        private bool started;

        public IPressFeed Watch(IReadOnlyList<KeyCode> keys)
        {
            watched = [.. keys];
            return this;
        }

        public void Push(TimedPress press)
        {
            if (started && Array.IndexOf(watched, press.Key) >= 0)
            {
                queue.Push(press);
            }
        }

        public void Start() => started = true;

        public void Stop() => started = false;

        public int Drain(Span<TimedPress> into) => queue.Drain(into);

        public void Dispose() => Stop();
    }
}
