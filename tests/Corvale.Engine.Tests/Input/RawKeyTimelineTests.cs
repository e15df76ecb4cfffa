/*
 * Feeds raw key changes to a RawKeyTimeline and checks which ones it passes on as presses and
 * releases, and with what timestamps. Begin comes first and tells the timeline which keys are
 * already held; Take is then called once per change and returns true when the change goes on. Most
 * tests go through Run, which collects the changes that passed, while the last two call Take
 * directly to watch the focus callback and the stamps.
 */
using System.Diagnostics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Tests.Input;

public sealed class RawKeyTimelineTests
{
    /// <summary>
    /// Stopwatch ticks differ between machines, so local times are written in milliseconds and
    /// converted with this.
    /// </summary>
    private static readonly double TicksPerMs = Stopwatch.Frequency / 1000.0;

    // One raw change: key, down, server millisecond, whether our window has the key; the server runs 1000 ms ahead.
    private static List<(KeyCode Key, bool Down)> Run(RawKeyTimeline timeline, params (KeyCode Key, bool Down, int Ms, bool Ours)[] changes)
    {
        var passed = new List<(KeyCode, bool)>();
        foreach (var (key, down, ms, ours) in changes)
        {
            // Each change is seen half a millisecond after it happened: for ms = 10 the server
            // says 1010 and the local clock stands at 10.5 ms.
            if (timeline.Take(key, down, (uint)(ms + 1000), (long)((ms + 0.5) * TicksPerMs), () => ours, out var press))
            {
                passed.Add((press.Key, press.Down));
            }
        }

        return passed;
    }

    /// <summary>
    /// Each row holds a description, the raw changes as key, down, millisecond and focus, and the
    /// changes expected to come out, in order.
    /// </summary>
    public static TheoryData<string, (KeyCode, bool, int, bool)[], (KeyCode, bool)[]> Cases => new()
    {
        { "press and release", [(KeyCode.D, true, 10, true), (KeyCode.D, false, 40, true)], [(KeyCode.D, true), (KeyCode.D, false)] },
        {
            "a repeat or a second report of the press is dropped",
            [(KeyCode.D, true, 10, true), (KeyCode.D, true, 11, true), (KeyCode.D, true, 300, true), (KeyCode.D, false, 310, true)],
            [(KeyCode.D, true), (KeyCode.D, false)]
        },
        { "a press for another window is not passed on, nor its release", [(KeyCode.D, true, 10, false), (KeyCode.D, false, 40, true)], [] },
        {
            "a release goes on after the focus left while the key was held",
            [(KeyCode.F, true, 10, true), (KeyCode.F, false, 40, false)], [(KeyCode.F, true), (KeyCode.F, false)]
        },
        { "keys nobody watches are left out", [(KeyCode.A, true, 10, true), (KeyCode.A, false, 20, true)], [] },
        {
            "two lanes interleaved keep the server's order",
            [(KeyCode.D, true, 10, true), (KeyCode.F, true, 12, true), (KeyCode.D, false, 13, true), (KeyCode.F, false, 20, true)],
            [(KeyCode.D, true), (KeyCode.F, true), (KeyCode.D, false), (KeyCode.F, false)]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raw_changes_become_the_feeds_presses(string what, (KeyCode, bool, int, bool)[] changes, (KeyCode, bool)[] expected)
    {
        var timeline = new RawKeyTimeline([KeyCode.D, KeyCode.F]);
        timeline.Begin(_ => false);
        // The description serves as the failure message, so a broken row can be told from the
        // others.
        Assert.True(expected.SequenceEqual(Run(timeline, changes)), what);
    }

    [Fact]
    public void A_key_held_when_the_feed_begins_is_no_press_and_its_release_is_not_passed_on()
    {
        var timeline = new RawKeyTimeline([KeyCode.D]);
        timeline.Begin(k => k == KeyCode.D);
        // The press at 5 counts as a repeat of the held key and the release at 10 belongs to a
        // press that was never passed on. That release still clears the held state, so the press
        // at 20 is a new one and goes through.
        Assert.Equal([(KeyCode.D, true)], Run(timeline, (KeyCode.D, true, 5, true), (KeyCode.D, false, 10, true), (KeyCode.D, true, 20, true)));
    }

    [Fact]
    public void The_focus_is_asked_only_for_a_press_that_would_be_passed_on()
    {
        var timeline = new RawKeyTimeline([KeyCode.D]);
        timeline.Begin(_ => false);
        var asked = 0;
        // Counts its calls, and says yes so that the first press is passed on.
        bool Ours()
        {
            asked++;
            return true;
        }

        // A press, its repeat, a release and a second release: the first alone needs the focus,
        // since a repeat is dropped anyway and a release depends on whether its press went on.
        foreach (var (down, ms) in new[] { (true, 1), (true, 2), (false, 3), (false, 4) })
        {
            timeline.Take(KeyCode.D, down, (uint)ms, (long)(ms * TicksPerMs), Ours, out _);
        }

        Assert.Equal(1, asked);
    }

    [Fact]
    public void A_stamp_is_never_before_the_one_passed_on_before_it()
    {
        var timeline = new RawKeyTimeline([KeyCode.D, KeyCode.F]);
        timeline.Begin(_ => false);

        // The second change was seen long after the first and carries the same server millisecond: it may not land earlier.
        var stamps = new List<long>();
        // The third change presses F again with no release between, so it is dropped as a repeat
        // and two stamps remain.
        foreach (var (key, ms, seen) in new[] { (KeyCode.D, 100u, 100.9), (KeyCode.F, 100u, 100.2), (KeyCode.F, 99u, 100.3) })
        {
            if (timeline.Take(key, true, ms, (long)(seen * TicksPerMs), () => true, out var press))
            {
                stamps.Add(press.Timestamp);
            }
        }

        Assert.Equal(2, stamps.Count);
        // Equal stamps are allowed; what may not happen is a step back in time.
        Assert.True(stamps[1] >= stamps[0]);
    }
}
