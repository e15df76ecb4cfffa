/*
 * Checks a static pool that keeps one collection of reusable objects per type, hands out the
 * oldest free one and counts what it does. The pool outlives each test, so the constructor empties
 * it and Dispose also switches strict checking off again. Most expectations compare object
 * identity with the counters read through InfoOf, because either alone could look right while an
 * object was lost or queued twice.
 */
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class ReferencePoolTests : IDisposable
{
    private sealed class Item : IReference
    {
        /// <summary>
        /// Counts the resets, which lets a test see that Release calls Clear and how often.
        /// </summary>
        public int Clears;

        public void Clear() => Clears++;
    }

    /// <summary>
    /// Has no state, so the parallel test can pass instances between threads without its own data
    /// races.
    /// </summary>
    private sealed class Counted : IReference
    {
        public void Clear()
        {
        }
    }

    /// <summary>
    /// Implements the interface, so being abstract is the only ground for refusing it.
    /// </summary>
    private abstract class Abstract : IReference
    {
        public abstract void Clear();
    }

    /// <summary>
    /// A concrete class, so the missing interface is the only ground for refusing it.
    /// </summary>
    private sealed class NotPoolable
    {
    }

    /// <summary>
    /// Objects and counters left by an earlier test would otherwise change the exact numbers
    /// expected here.
    /// </summary>
    public ReferencePoolTests() => ReferencePool.ClearAll();

    public void Dispose()
    {
        ReferencePool.EnableStrictCheck = false;
        ReferencePool.ClearAll();
    }

    /// <summary>
    /// Single throws when the type has no collection, so the type must have been used since the
    /// last ClearAll.
    /// </summary>
    private static ReferencePoolInfo InfoOf<T>() => ReferencePool.GetAllReferencePoolInfos().Single(i => i.Type == typeof(T));

    [Fact]
    public void FreeObjectsAreHandedOutOldestFirstAndClearedOnRelease()
    {
        var a = ReferencePool.Acquire<Item>();
        var b = ReferencePool.Acquire<Item>();
        ReferencePool.Release(a);
        ReferencePool.Release(b);
        Assert.Equal(1, a.Clears);

        Assert.Same(a, ReferencePool.Acquire<Item>());
        Assert.Same(b, ReferencePool.Acquire<Item>());
        // Both free objects are in use again by now, so the third acquire has to create one.
        Assert.NotSame(a, ReferencePool.Acquire<Item>());

        var info = InfoOf<Item>();
        // Five acquires (two, then three) and two releases leave three in use; only three objects
        // were ever made, because two acquires were served from the pool.
        Assert.Equal((0, 3, 5, 2, 3), (info.UnusedReferenceCount, info.UsingReferenceCount, info.AcquireReferenceCount,
            info.ReleaseReferenceCount, info.AddReferenceCount));
    }

    // Runs of acquires and releases that empty the free objects, wrap past the end of their store and grow it:
    // every acquire hands out the oldest free object, as a plain queue of them would, and the counters agree.
    [Theory]
    [InlineData(1, 3)]
    [InlineData(2, 40)]
    [InlineData(3, 300)]
    public void FreeObjectsStayOldestFirstThroughEmptiesWrapsAndGrowth(int seed, int most)
    {
        // A fixed seed makes every run repeat the same sequence, so a failure can be reproduced.
        var random = new Random(seed);
        // This queue is the model: it receives the same objects in the same order as the pool and
        // predicts the next acquire.
        var free = new Queue<Item>();
        var held = new List<Item>();
        var (acquires, made) = (0, 0);
        for (var step = 0; step < 5000; step++)
        {
            // Phases of 500 steps alternate: in even ones an acquire has a 2 in 3 chance, in odd
            // ones 1 in 3, so the held set swells and drains. Step 499 still favours acquires and
            // step 500 starts favouring releases. With nothing held an acquire is forced, and at
            // the limit a release is.
            if (held.Count < most && (held.Count == 0 || random.Next(3) > 0 == (step / 500 % 2 == 0)))
            {
                var item = ReferencePool.Acquire<Item>();
                acquires++;
                if (free.TryDequeue(out var oldest))
                {
                    Assert.Same(oldest, item);
                }
                else
                {
                    // An object made while the pool is empty must not be one that is still held,
                    // or two owners would share it.
                    Assert.DoesNotContain(item, held);
                    made++;
                }

                held.Add(item);
            }
            else
            {
                // Returned in a shuffled order, so the free objects' order is not the order they were made in.
                var at = random.Next(held.Count);
                ReferencePool.Release(held[at]);
                free.Enqueue(held[at]);
                held.RemoveAt(at);
            }
        }

        var info = InfoOf<Item>();
        // The add counter must equal the creations seen by the model, which shows that nothing is
        // made while a free object exists.
        Assert.Equal((free.Count, held.Count, acquires, made), (info.UnusedReferenceCount, info.UsingReferenceCount,
            info.AcquireReferenceCount, info.AddReferenceCount));
    }

    [Fact]
    public void ByTypeAndGenericAcquireShareOneCollection()
    {
        var item = ReferencePool.Acquire<Item>();
        ReferencePool.Release(item);
        Assert.Same(item, ReferencePool.Acquire(typeof(Item)));
        // A separate collection for the by-type path would make this 2.
        Assert.Equal(1, ReferencePool.Count);
    }

    [Fact]
    public void ReleasingNothingFails()
    {
        var error = Assert.Throws<InvalidOperationException>(() => ReferencePool.Release(null!));
        Assert.Equal("Reference is invalid.", error.Message);
    }

    [Fact]
    public void StrictChecksRefuseASecondReleaseAndKeepTheObjectQueuedOnce()
    {
        ReferencePool.EnableStrictCheck = true;
        var item = ReferencePool.Acquire<Item>();
        ReferencePool.Release(item);

        // The second release has to fail before the object is queued, since a duplicate entry
        // would later be handed to two owners.
        var error = Assert.Throws<InvalidOperationException>(() => ReferencePool.Release(item));
        Assert.Equal("The reference has been released.", error.Message);
        Assert.Equal(1, InfoOf<Item>().UnusedReferenceCount);
    }

    /// <summary>
    /// A value type is turned away with the same text as an abstract class; only a concrete class
    /// gets as far as the interface check.
    /// </summary>
    public static TheoryData<Type, string> BadTypes => new()
    {
        { typeof(Abstract), "Reference type is not a non-abstract class type." },
        { typeof(int), "Reference type is not a non-abstract class type." },
        { typeof(NotPoolable), $"Reference type '{typeof(NotPoolable).FullName}' is invalid." },
    };

    [Theory]
    [MemberData(nameof(BadTypes))]
    public void StrictChecksRefuseTypesThatCannotBePooled(Type type, string expected)
    {
        ReferencePool.EnableStrictCheck = true;
        var error = Assert.Throws<InvalidOperationException>(() => ReferencePool.Acquire(type));
        Assert.Equal(expected, error.Message);
    }

    [Fact]
    public void RemovingMoreThanTheFreeObjectsRemovesOnlyThose()
    {
        ReferencePool.Add<Counted>(3);
        ReferencePool.Remove<Counted>(5);
        var info = InfoOf<Counted>();
        // The remove counter grows by the 3 objects really taken out, not by the 5 asked for.
        Assert.Equal((0, 3, 3), (info.UnusedReferenceCount, info.AddReferenceCount, info.RemoveReferenceCount));

        ReferencePool.Add(typeof(Counted), 2);
        ReferencePool.RemoveAll<Counted>();
        // The counter is cumulative: 3 from before plus the 2 that RemoveAll took.
        Assert.Equal(5, InfoOf<Counted>().RemoveReferenceCount);
    }

    [Fact]
    public void ClearAllForgetsEveryCollectionAndAcquireStartsAFreshOne()
    {
        var item = ReferencePool.Acquire<Item>();
        ReferencePool.Release(item);
        ReferencePool.ClearAll();
        Assert.Equal(0, ReferencePool.Count);

        Assert.NotSame(item, ReferencePool.Acquire<Item>());
        // The counters went with the old collection, so this reads 1 and not 2.
        Assert.Equal(1, InfoOf<Item>().AcquireReferenceCount);
    }

    [Fact]
    public void AcquireAndReleaseFromManyThreadsKeepsTheCountersRight()
    {
        Parallel.For(0, 8, _ =>
        {
            for (var i = 0; i < 1000; i++)
            {
                ReferencePool.Release(ReferencePool.Acquire<Counted>());
            }
        });

        var info = InfoOf<Counted>();
        Assert.Equal((0, 8000, 8000), (info.UsingReferenceCount, info.AcquireReferenceCount, info.ReleaseReferenceCount));
        // How many objects get made depends on how the threads interleave, so no fixed number is
        // expected; with all of them returned, those made and those free must match.
        Assert.Equal(info.AddReferenceCount, info.UnusedReferenceCount);
    }
}
