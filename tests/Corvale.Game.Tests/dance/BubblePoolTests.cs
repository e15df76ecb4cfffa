/*
 * Checks which objects a bubble note pool makes, reuses, parks and destroys. The constructor
 * installs a recording bus and then builds the pool from a play field. Bursts are requested by
 * firing events on that bus and found again by scanning the children of NoteRoot, while taps,
 * doubles and hold effects go through the pool's own get and dispose methods. Reuse shows as the
 * same object coming back, or as a count that does not rise.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Dance;

/// <summary>The Bubble pool parks and reuses its widgets, rings, hold effects and bursts.</summary>
public sealed class BubblePoolTests : AppTestScope
{
    private readonly RecordingEventBus bus = new();
    private readonly BubbleNoteUIPool pool;

    public BubblePoolTests()
    {
        // Set before the pool is built, because the tests request bursts by firing on this bus and
        // the pool has to be listening there.
        AppInterface.EventModule = bus;
        pool = new BubblePlayField().Pool();
    }

    /// <summary>
    /// Inactive bursts are listed too, since finished ones stay under NoteRoot; that is why an
    /// unchanged count proves reuse.
    /// </summary>
    private List<SceneObject> Bursts() => [.. pool.NoteRoot.Children.Select(c => c.SceneObject).Where(o => o.GetComponent<BubbleNoteBoom>() is not null)];

    [Fact]
    public void Two_bursts_within_their_life_use_two_objects_and_a_third_after_both_reuses_the_older()
    {
        bus.FireNow(null, BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_Blue, 10, 20));
        Frames(1, 0.2f);
        bus.FireNow(null, BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_Blue, 30, 40));
        var made = Bursts();
        Assert.Equal(2, made.Count);
        Assert.All(made, b => Assert.Equal("Boom_Blue", b.Name));
        Assert.Equal(new System.Numerics.Vector3(30, 40, 0), made[1].Transform.LocalPosition);

        // By now the first burst has had five steps of 0.2 and the second four, so both have run
        // out and switched themselves off.
        Frames(4, 0.2f);
        Assert.All(made, b => Assert.False(b.ActiveSelf));
        bus.FireNow(null, BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_Blue, 50, 60));
        Assert.Equal(2, Bursts().Count);
        // The burst that was parked first is handed out first, so the older object wakes and the
        // younger one stays off.
        Assert.True(made[0].ActiveSelf);
        Assert.False(made[1].ActiveSelf);
    }

    [Fact]
    public void A_double_made_for_the_first_time_gets_a_link_line_and_a_reused_one_keeps_its_own()
    {
        var first = pool.GetDoubleNote(0, BubbleNoteUIPool.eBoomEffectType.Boom_Blue)!;
        var line = first.lineObj;
        Assert.NotNull(line);
        Assert.Equal(BubbleNoteUIPool.LineTemplate, line.Name);
        Assert.Same(first.Transform, line.Transform.Parent);

        pool.DisposeDoubleNote(first);
        // A different boom type is asked for on purpose: the type must be set again on reuse,
        // while the link line stays the one made at first.
        var again = pool.GetDoubleNote(0, BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit)!;
        Assert.Same(first, again);
        Assert.Same(line, again.lineObj);
        Assert.Equal(BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit, again.BoomType);
    }

    [Fact]
    public void Parking_a_parked_widget_changes_nothing()
    {
        var tap = pool.GetSingleNote(BubbleNoteUIPool.eBoomEffectType.Boom_BlueCrit)!;
        tap.critRound = pool.GetCritRoundObj();
        pool.DisposeSingleNote(tap);
        Assert.Equal(BubbleNoteUIPool.ParkedAt, tap.Transform.LocalPosition);
        Assert.True(tap.SceneObject.ActiveSelf);
        Assert.Null(tap.critRound);
        var ring = pool.critRoundQueue.Single();

        // The ring is put back by hand so that a second parking would show: it would queue the
        // ring twice and clear critRound again.
        tap.critRound = ring;
        pool.DisposeSingleNote(tap);
        Assert.Single(pool.singleNoteQueue);
        Assert.Single(pool.critRoundQueue);
        Assert.Same(ring, tap.critRound);
    }

    [Fact]
    public void A_hold_effect_made_for_the_first_time_carries_its_template_name()
    {
        var hold = pool.GetLongHoldObj(12, -30)!;
        Assert.Equal("Boom_YellowLoop", hold.Name);
        Assert.Equal(new System.Numerics.Vector3(12, -30, 0), hold.Transform.LocalPosition);
        pool.DisposeLongHoldObj(hold);
        Assert.Same(hold, pool.GetLongHoldObj(0, 0));
    }

    [Fact]
    public void Destroying_the_pool_lets_go_of_the_burst_event_and_everything_parked()
    {
        var tap = pool.GetSingleNote(BubbleNoteUIPool.eBoomEffectType.Boom_Blue)!;
        pool.DisposeSingleNote(tap);
        pool.Destroy();
        // One frame passes before the widget is checked for destruction.
        Frames(1);
        Assert.True(tap.SceneObject.IsDestroyed);
        bus.FireNow(null, BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_Blue, 0, 0));
        Assert.Empty(Bursts());
    }

    [Fact]
    public void Taking_back_every_object_made_of_a_kind_grows_no_queue()
    {
        // More of each kind live at once than a fresh queue has room for.
        var taps = Enumerable.Range(0, 9).Select(_ => pool.GetSingleNote(BubbleNoteUIPool.eBoomEffectType.Boom_Blue)!).ToList();
        var holds = Enumerable.Range(0, 9).Select(_ => pool.GetLongHoldObj(0, 0)!).ToList();
        for (var i = 0; i < 9; i++)
        {
            bus.FireNow(null, BubbleShowBoomEventArgs.Create(BubbleNoteUIPool.eBoomEffectType.Boom_Yellow, i, 0));
        }

        // Collected before the measurement starts, because building this list allocates.
        var bursts = Bursts();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 9; i++)
        {
            pool.DisposeSingleNote(taps[i]);
            pool.DisposeLongHoldObj(holds[i]);
            pool.DisposeBoomObj(BubbleNoteUIPool.eBoomEffectType.Boom_Yellow, bursts[i]);
        }

        // Nine objects of each kind came back without allocating, so the queues must have had
        // their room by the time the objects were handed out.
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Shows that the bursts really were queued; a dispose that did nothing would also allocate
        // nothing.
        Assert.Equal(9, pool.boomObjQueueDic[BubbleNoteUIPool.eBoomEffectType.Boom_Yellow].Count);
    }
}
