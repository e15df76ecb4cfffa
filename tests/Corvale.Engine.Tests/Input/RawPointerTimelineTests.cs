/*
 * Feeds scripted raw pointer changes through a RawPointerTimeline and compares what comes out with
 * what the engine should see. A timeline has to be given its starting state through Begin before
 * changes are taken; after that each Take call returns whether the change is passed on and hands
 * it out with button, position and timestamp. Run drives the table of cases, while the remaining
 * tests call the timeline directly to look at its starting state and its stamps. The timeline
 * remembers held buttons and the last place between calls, so the order of changes matters and a
 * used timeline can't be replayed.
 */
using System.Diagnostics;
using System.Numerics;
using Corvale.Engine.Input;

namespace Corvale.Engine.Tests.Input;

public sealed class RawPointerTimelineTests
{
    private static readonly double TicksPerMs = Stopwatch.Frequency / 1000.0;

    // One raw change: the display's button (0 for a move), down, server millisecond, whether the pointer is over our
    // window then and where; the server runs 1000 ms ahead.
    private static List<(PointerChange Change, int Button, float X)> Run(RawPointerTimeline timeline,
        params (int Button, bool Down, int Ms, bool Ours, float X)[] changes)
    {
        // Collects just the changes the timeline accepted, so a dropped one shows up as a shorter
        // list than the input.
        var passed = new List<(PointerChange, int, float)>();
        foreach (var (button, down, ms, ours, x) in changes)
        {
            // The timeline asks for the place through a delegate instead of receiving it, so every
            // change gets its own closure over this row's place.
            RawPointerTimeline.Where where = () => (ours, new Vector2(x, 10));
            // Half a millisecond is added so the change is seen shortly after its server
            // millisecond began: ms 10 is seen at 10.5 ms of our clock and carries server time
            // 1010.
            var seen = (long)((ms + 0.5) * TicksPerMs);
            var taken = button == 0
                ? timeline.TakeMove((uint)(ms + 1000), seen, where, out var change)
                : timeline.TakeButton(button, down, (uint)(ms + 1000), seen, where, out change);
            if (taken)
            {
                passed.Add((change.Change, change.Button, change.Position.X));
            }
        }

        return passed;
    }

    /// <summary>
    /// Inputs use the display's numbering and expected rows the engine's: display 1 becomes 0,
    /// display 3 becomes 1 and display 2 becomes 2, while a move carries -1. Times are left out of
    /// the expected rows, as Run drops them.
    /// </summary>
    public static TheoryData<string, (int, bool, int, bool, float)[], (PointerChange, int, float)[]> Cases => new()
    {
        {
            "a click: press and release at their places",
            [(1, true, 10, true, 5), (1, false, 11, true, 5)], [(PointerChange.Down, 0, 5), (PointerChange.Up, 0, 5)]
        },
        {
            "the display's buttons 2 and 3 are the middle and the secondary; the wheel is left out",
            [(3, true, 10, true, 5), (2, true, 11, true, 5), (4, true, 12, true, 5), (4, false, 13, true, 5)],
            [(PointerChange.Down, 1, 5), (PointerChange.Down, 2, 5)]
        },
        {
            "a drag goes on outside the window, and its release is passed on there",
            [(1, true, 10, true, 5), (0, false, 20, true, 50), (0, false, 30, false, -40), (1, false, 40, false, -40)],
            [(PointerChange.Down, 0, 5), (PointerChange.Move, -1, 50), (PointerChange.Move, -1, -40), (PointerChange.Up, 0, -40)]
        },
        {
            "a press outside the window is not passed on, nor its release or the moves out there",
            [(1, true, 10, false, -5), (0, false, 20, false, -9), (1, false, 30, false, -9)], []
        },
        {
            "a second press without a release is dropped, and a move that goes nowhere",
            [(1, true, 10, true, 5), (1, true, 11, true, 5), (0, false, 12, true, 5), (1, false, 13, true, 5)],
            [(PointerChange.Down, 0, 5), (PointerChange.Up, 0, 5)]
        },
        {
            "moves over the window are passed on with no button held",
            [(0, false, 10, true, 5), (0, false, 11, true, 6)], [(PointerChange.Move, -1, 5), (PointerChange.Move, -1, 6)]
        },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Raw_changes_become_the_feeds_changes(string what, (int, bool, int, bool, float)[] changes, (PointerChange, int, float)[] expected)
    {
        var timeline = new RawPointerTimeline();
        // NaN equals no number, itself included, so the first move differs from the starting place
        // wherever it lands. With a real place here, a first move to that same place would be
        // dropped.
        timeline.Begin(_ => false, new Vector2(float.NaN, 0));
        // The message is built even when the assertion holds, and its second run needs a new
        // timeline because the first has already taken these changes.
        Assert.True(expected.SequenceEqual(Run(timeline, changes)), what + ": " + string.Join(", ", Run(NewTimeline(), changes)));
    }

    [Fact]
    public void A_button_held_when_the_feed_begins_is_no_press_and_its_release_is_not_passed_on()
    {
        var timeline = new RawPointerTimeline();
        // Button 0 is reported as held, so the press at 5 ms repeats a known state and the release
        // at 10 ms ends a press that was not passed on. That release does clear the held state,
        // which lets the press at 20 ms through.
        timeline.Begin(b => b == 0, new Vector2(7, 10));
        Assert.Equal([(PointerChange.Down, 0, 7f)], Run(timeline, (1, true, 5, true, 7), (1, false, 10, true, 7), (1, true, 20, true, 7)));
    }

    [Fact]
    public void The_place_when_the_feed_begins_is_no_move_and_a_move_found_by_asking_is_stamped_when_found()
    {
        var timeline = new RawPointerTimeline();
        timeline.Begin(_ => false, new Vector2(5, 10));
        var at = new Vector2(5, 10);
        // The delegate captures the variable, not its value, so assigning a new place below
        // changes what the timeline reads next.
        RawPointerTimeline.Where where = () => (true, at);
        Assert.False(timeline.TakeFoundMove(100, where, out _));
        at = new Vector2(8, 10);
        Assert.True(timeline.TakeFoundMove(200, where, out var change));
        // The stamp is the 200 handed in, since a move found by asking has no server time to map.
        Assert.Equal(new TimedPointer(PointerChange.Move, -1, new Vector2(8, 10), 200), change);
    }

    [Fact]
    public void Stamps_follow_the_server_order_and_never_go_back()
    {
        var timeline = NewTimeline();
        var stamps = new List<long>();
        // Later changes seen soon after the first and carrying the same or an earlier server millisecond may not land earlier.
        var changes = new (int Button, bool Down, uint Ms, double Seen, float X)[] { (1, true, 100u, 100.9, 1f), (0, false, 100u, 100.2, 2f), (1, false, 99u, 100.3, 2f) };
        foreach (var (button, down, ms, seen, x) in changes)
        {
            RawPointerTimeline.Where where = () => (true, new Vector2(x, 0));
            var taken = button == 0
                ? timeline.TakeMove(ms, (long)(seen * TicksPerMs), where, out var change)
                : timeline.TakeButton(button, down, ms, (long)(seen * TicksPerMs), where, out change);
            if (taken)
            {
                stamps.Add(change.Timestamp);
            }
        }

        // The count is checked first: a dropped change would otherwise make the indexing below
        // throw instead of failing clearly.
        Assert.Equal(3, stamps.Count);
        Assert.True(stamps[0] <= stamps[1] && stamps[1] <= stamps[2], string.Join(", ", stamps));
    }

    private static RawPointerTimeline NewTimeline()
    {
        var timeline = new RawPointerTimeline();
        timeline.Begin(_ => false, new Vector2(float.NaN, 0));
        return timeline;
    }
}
