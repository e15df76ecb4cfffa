/*
 * Pins down the bounded TimedPressQueue: Push adds at the end, Drain copies the oldest entries
 * into a span and removes them, and Clear empties it.
 */
using Corvale.Engine.Input;

namespace Corvale.Engine.Tests.Input;

public sealed class TimedPressQueueTests
{
    [Fact]
    public void A_full_queue_loses_its_oldest_change_and_counts_it()
    {
        var queue = new TimedPressQueue(3);
        for (var i = 1; i <= 5; i++)
        {
            // With room for 3, pushes 4 and 5 force out 1 and 2, which leaves 3, 4, 5 and a drop
            // count of 2.
            queue.Push(new TimedPress(KeyCode.D, i % 2 == 1, i));
        }

        var into = new TimedPress[8];
        Assert.Equal(3, queue.Drain(into));
        Assert.Equal([3L, 4L, 5L], into[..3].Select(p => p.Timestamp));
        Assert.Equal(2, queue.Dropped);
        Assert.Equal(0, queue.Drain(into));
    }

    [Fact]
    public void A_short_span_takes_the_oldest_and_leaves_the_rest_in_order()
    {
        var queue = new TimedPressQueue(4);
        foreach (var t in new long[] { 1, 2, 3 })
        {
            queue.Push(new TimedPress(KeyCode.F, true, t));
        }

        var two = new TimedPress[2];
        Assert.Equal(2, queue.Drain(two));
        queue.Push(new TimedPress(KeyCode.F, false, 4));
        var rest = new TimedPress[4];
        // Drain runs before the slice is copied, so the slice already holds the drained entries.
        Assert.Equal([3L, 4L], rest[..queue.Drain(rest)].Select(p => p.Timestamp));

        queue.Push(new TimedPress(KeyCode.F, true, 5));
        queue.Clear();
        Assert.Equal(0, queue.Drain(rest));
    }
}
