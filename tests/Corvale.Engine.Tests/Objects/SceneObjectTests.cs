/*
 * Checks how scene objects are cloned, switched on and off, found, destroyed and reparented. Each
 * test first builds an EngineLoop, then a small tree whose private Behaviour classes record or
 * change things from inside their own hooks. Most clone tests set up an inactive template, fill a
 * component's fields, call Instantiate and compare both sides by identity and content. Linker's
 * static list of woken components is shared by the tests, so they look in it for one instance and
 * never rely on its length.
 */
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Objects;

public sealed class SceneObjectTests
{
    private sealed class Linker : Behaviour
    {
        /// <summary>
        /// Together with Items, this is public state that Instantiate must carry over: references
        /// into the cloned tree have to point at the clone's own objects.
        /// </summary>
        public SceneObject? Target;
        public List<Transform> Items = [];
        /// <summary>
        /// Static and never cleared, so it gathers components from several tests. An assertion has
        /// to name its own component and not count entries.
        /// </summary>
        public static readonly List<Linker> Woken = [];

        protected internal override void Awake() => Woken.Add(this);
    }

    [Fact]
    public void InstantiateCopiesTreeRemapsInnerReferencesAndWakesInsideTheCall()
    {
        // The loop isn't kept, because scene objects take no loop argument. Its constructor still
        // has to run before the first object is made.
        _ = new EngineLoop(new ManualClock());
        var outside = new SceneObject("outside");
        var template = new SceneObject("root");
        // Switched off before the component is added, so that Awake stays pending while the fields
        // are filled. The DoesNotContain check below confirms this.
        template.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var link = template.AddComponent<Linker>();
        link.Target = child;
        // One entry lies inside the tree and one outside it, so a single list shows both outcomes:
        // the first must be remapped, the second kept.
        link.Items = [child.Transform, outside.Transform];
        Assert.DoesNotContain(link, Linker.Woken);

        // The template goes active before it is cloned, so the clone starts active too and is due
        // to wake straight away.
        template.SetActive(true);
        var copy = SceneObject.Instantiate(template);

        Assert.Equal("root(Clone)", copy.Name);
        var copyLink = copy.GetComponent<Linker>()!;
        // No frame is stepped between Instantiate and this check, so Awake must have run before
        // the call returned.
        Assert.Contains(copyLink, Linker.Woken);
        var copyChild = copy.Find("child")!;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copyLink.Target);
        Assert.Same(copyChild.Transform, copyLink.Items[0]);
        // The outside object wasn't cloned, so there is nothing to remap to and the reference
        // stays as it was.
        Assert.Same(outside.Transform, copyLink.Items[1]);
        // The list itself must be a new one, or adding to the clone's list would also change the
        // template's.
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
    }

    /// <summary>A window-like behaviour: its handlers are made in its constructor, its pools are its own.</summary>
    private sealed class Handlers : Behaviour
    {
        /// <summary>
        /// An array of value tuples that hold delegates. The copy has to reach the delegate inside
        /// each tuple, not just duplicate the array.
        /// </summary>
        public readonly (int Id, Action Handler)[] ById;
        public readonly Action<int> OnScore;
        /// <summary>
        /// Nested on purpose: the dictionary, the stacks in it and the scene objects in those
        /// stacks each need their own treatment in a copy.
        /// </summary>
        public readonly Dictionary<int, Stack<SceneObject>> Pool = [];
        public readonly HashSet<string> Seen = [];
        public readonly Queue<int> Waiting = new();
        public readonly System.Text.StringBuilder Text = new("ab");
        public readonly OwnState Own = new();
        /// <summary>
        /// Doesn't implement IFreshOnCopy and is no collection, so original and copy are expected
        /// to hold the same instance.
        /// </summary>
        public readonly object Shared = new();
        public int Score;

        public Handlers()
        {
            // Both lambdas capture this instance. A copy that kept the delegates unchanged would
            // go on writing to the original's Score.
            ById = [(1, () => Score++)];
            OnScore = s => Score = s;
        }
    }

    /// <summary>State that belongs to one component only, such as a picture it is loading.</summary>
    private sealed class OwnState : IFreshOnCopy
    {
        public int Loads;

        /// <summary>
        /// Supplies the value that the copied component gets in place of the original's, so Loads
        /// starts at 0 there.
        /// </summary>
        public object FreshCopy() => new OwnState();
    }

    [Fact]
    public void ACopysHandlersActOnTheCopyAndItsCollectionsAreItsOwn()
    {
        _ = new EngineLoop(new ManualClock());
        var template = new SceneObject("t");
        template.SetActive(false);
        var original = template.AddComponent<Handlers>();
        var marker = new SceneObject("marker");
        marker.Transform.SetParent(template.Transform, false);
        // The stack pushes the array in order, which leaves template on top. It therefore
        // enumerates as template, marker, and the copy must give the same order with its own two
        // objects.
        original.Pool[1] = new Stack<SceneObject>(new[] { marker, template });
        original.Seen.Add("x");
        original.Waiting.Enqueue(3);
        original.Waiting.Enqueue(4);

        var copy = SceneObject.Instantiate(template).GetComponent<Handlers>()!;
        copy.ById[0].Handler();
        // The first handler raises the copy's Score from 0 to 1, then this call sets it to 1 + 10
        // = 11. Had the delegates stayed bound to the original, the pair would end as (10, 0) and
        // not (0, 11).
        copy.OnScore.Invoke(copy.Score + 10);

        Assert.Equal((0, 11), (original.Score, copy.Score));
        Assert.Equal(1, copy.ById[0].Id);
        Assert.NotSame(original.Pool, copy.Pool);
        Assert.NotSame(original.Pool[1], copy.Pool[1]);
        Assert.Equal([copy.SceneObject, copy.SceneObject.Find("marker")!], copy.Pool[1]);
        Assert.NotSame(original.Seen, copy.Seen);
        Assert.Equal(["x"], copy.Seen);
        Assert.Equal([3, 4], copy.Waiting);
        // Changes the copy only. The original must still hold its two queued numbers and the text
        // "ab".
        copy.Waiting.Clear();
        copy.Text.Append('c');
        Assert.Equal((2, "ab", "abc"), (original.Waiting.Count, original.Text.ToString(), copy.Text.ToString()));

        // Its own state is fresh; a plain object with no such mark is still shared.
        original.Own.Loads = 2;
        Assert.NotSame(original.Own, copy.Own);
        Assert.Equal(0, copy.Own.Loads);
        Assert.Same(original.Shared, copy.Shared);
    }

    /// <summary>Collections of plain values and of objects, each kind the copy builds again.</summary>
    private sealed class Tallies : Behaviour
    {
        /// <summary>
        /// Undo and Names pair a value element type with a reference one, so that both kinds of
        /// stack are covered.
        /// </summary>
        public readonly Stack<int> Undo = new();
        public readonly Stack<string> Names = new();
        /// <summary>
        /// The comparer is part of the set's behaviour and can't be seen from its elements, so a
        /// copy that only adds the items to a default set loses it.
        /// </summary>
        public readonly HashSet<string> Tags = new(StringComparer.OrdinalIgnoreCase);
        public readonly HashSet<DayOfWeek> Days = [];
        public readonly LinkedList<long> Times = new();
        public readonly Queue<SceneObject> Next = new();
    }

    [Fact]
    public void ACopysStacksSetsAndLinkedListsKeepTheirOrderAndComparerAndAreItsOwn()
    {
        _ = new EngineLoop(new ManualClock());
        var template = new SceneObject("t");
        template.SetActive(false);
        var original = template.AddComponent<Tallies>();
        foreach (var n in new[] { 1, 2, 3 })
        {
            original.Undo.Push(n);
            original.Names.Push("n" + n);
        }

        original.Tags.Add("Red");
        original.Days.Add(DayOfWeek.Friday);
        original.Times.AddLast(7);
        original.Times.AddLast(9);
        // The queue refers to the root of the tree it belongs to, so the copy's queue must hold
        // the copy's root.
        original.Next.Enqueue(template);

        var copy = SceneObject.Instantiate(template).GetComponent<Tallies>()!;

        // A stack enumerates from the top down. Pushing the items in that order onto a new stack
        // would reverse it to 1, 2, 3, which this line would catch.
        Assert.Equal([3, 2, 1], copy.Undo);
        Assert.Equal(["n3", "n2", "n1"], copy.Names);
        // Only "Red" was added, so "RED" is found only if the case-insensitive comparer came
        // along.
        Assert.True(copy.Tags.Contains("RED"), "the set lost its comparer");
        Assert.Equal([DayOfWeek.Friday], copy.Days);
        Assert.Equal([7L, 9L], copy.Times);
        Assert.Same(copy.SceneObject, Assert.Single(copy.Next));
        copy.Undo.Pop();
        copy.Names.Pop();
        copy.Days.Clear();
        copy.Times.RemoveFirst();
        // The copy has just lost an element from four collections. The original's counts of 3, 3,
        // 1 and 2 show that no storage is shared.
        Assert.Equal((3, 3, 1, 2), (original.Undo.Count, original.Names.Count, original.Days.Count, original.Times.Count));
    }

    [Fact]
    public void InactiveCopyWakesOnlyWhenActivated()
    {
        _ = new EngineLoop(new ManualClock());
        var template = new SceneObject("t");
        // Added while the object is active, so this component wakes at once, before the template
        // is switched off. The clone then takes over the inactive state.
        var link = template.AddComponent<Linker>();
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.DoesNotContain(copyLink, Linker.Woken);
        copy.SetActive(true);
        // The predicate picks out one component, so this demands exactly one wake-up for it
        // whatever other tests have added to the list.
        Assert.Single(Linker.Woken, l => l == copyLink);
        Assert.Single(Linker.Woken, l => l == link);
    }

    [Fact]
    public void FindByPathSkipsInactiveAndPersistentObjectsSurviveSceneLoads()
    {
        var loop = new EngineLoop(new ManualClock());
        loop.Scenes.Register("a", () =>
        {
            var root = new SceneObject("UIRoot");
            new SceneObject("Panel").Transform.SetParent(root.Transform, false);
        });
        loop.Scenes.Register("b", () => new SceneObject("Other"));
        loop.Scenes.Load("a");
        var keep = new SceneObject("keep");
        SceneObject.DontDestroyOnLoad(keep);

        // Nothing is stepped after Load, so the scene's builder has already run inside that call.
        Assert.NotNull(SceneObject.FindByName("UIRoot/Panel"));
        // A bare name also finds an object that sits below a root, whereas the path form names the
        // parents on the way.
        Assert.NotNull(SceneObject.FindByName("Panel"));
        SceneObject.FindByName("UIRoot/Panel")!.SetActive(false);
        // The object still exists but is inactive, and the lookup passes over it.
        Assert.Null(SceneObject.FindByName("UIRoot/Panel"));

        loop.Step(0.016f);
        loop.Scenes.Load("b");
        Assert.Null(SceneObject.FindByName("UIRoot"));
        Assert.NotNull(SceneObject.FindByName("Other"));
        // Made while scene "a" was active, but marked persistent, so loading "b" must not take it
        // away as it does UIRoot.
        Assert.False(keep.IsDestroyed);
        Assert.Equal("b", loop.Scenes.ActiveScene);
    }

    [Fact]
    public void DestroyDuringAFrameIsDeferredToTheFrameEnd()
    {
        var loop = new EngineLoop(new ManualClock());
        var victim = new SceneObject("victim");
        var killer = new SceneObject("killer").AddComponent<KillOnUpdate>();
        killer.Victim = victim;

        // One step runs Update, in which the victim is destroyed, and then the end of the frame.
        // Both states can be checked afterwards because the killer stored what it saw midway.
        loop.Step(0.016f);

        Assert.True(killer.VictimAliveDuringUpdate);
        Assert.True(victim.IsDestroyed);
        Assert.Null(SceneObject.FindByName("victim"));
    }

    private sealed class KillOnUpdate : Behaviour
    {
        public SceneObject? Victim;
        public bool VictimAliveDuringUpdate;

        protected internal override void Update()
        {
            SceneObject.Destroy(Victim);
            // Read straight after Destroy in the same hook. The pattern is also false for null, so
            // true means that the victim was there and not yet destroyed.
            VictimAliveDuringUpdate = Victim is { IsDestroyed: false };
        }
    }

    [Fact]
    public void ReparentingKeepsWorldPoseAndRejectsCycles()
    {
        _ = new EngineLoop(new ManualClock());
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        parent.Transform.LocalScale = new System.Numerics.Vector3(2, 2, 2);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new System.Numerics.Vector3(12, 0, 0);

        // Without the second argument the world pose is kept, so the local position is worked out
        // anew: (12 - 10) / 2 = 1 under a parent at x = 10 with scale 2.
        child.Transform.SetParent(parent.Transform);

        Assert.Equal(12, child.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.LocalPosition.X, 4);
        // The child is already below the parent, so this would close a loop in the hierarchy. It
        // must throw.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }

    /// <summary>Notes, in its own hooks, what it sees of the objects below it.</summary>
    private sealed class ChildWatcher : Behaviour
    {
        public readonly List<string> Seen = [];

        protected internal override void Awake() => Note("awake");

        protected internal override void OnEnable() => Note("enable");

        protected internal override void OnDisable() => Note("disable");

        /// <summary>
        /// Needs at least one child, as it reads the first. An entry such as "awake:True:1" gives
        /// the hook, whether that child is active in the hierarchy, and how many Marker components
        /// are found below. Inactive ones aren't counted.
        /// </summary>
        private void Note(string hook)
        {
            var child = SceneObject.Transform.GetChild(0).SceneObject;
            Seen.Add($"{hook}:{child.ActiveInHierarchy}:{SceneObject.GetComponentsInChildren<Marker>().Count}");
        }
    }

    private sealed class Marker : Behaviour
    {
        public readonly List<string> Hooks = [];

        protected internal override void Awake() => Hooks.Add("awake");

        protected internal override void OnEnable() => Hooks.Add("enable");

        protected internal override void OnDisable() => Hooks.Add("disable");
    }

    /// <summary>
    /// The ways in which a whole tree can become active, each of which must run the hooks in the
    /// same order.
    /// </summary>
    public enum SwitchOn
    {
        SetActive,
        Instantiate,
        ParentUnderActive,
    }

    [Theory]
    [InlineData(SwitchOn.SetActive)]
    [InlineData(SwitchOn.Instantiate)]
    [InlineData(SwitchOn.ParentUnderActive)]
    public void ChildrenCountAsActiveWhenTheParentsHooksRun(SwitchOn how)
    {
        _ = new EngineLoop(new ManualClock());
        var holder = new SceneObject("holder");
        // An inactive holder keeps parent and child inactive while the components are added, so no
        // hook runs before the switch under test.
        holder.SetActive(false);
        var parent = new SceneObject("parent");
        parent.Transform.SetParent(holder.Transform, false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        child.AddComponent<Marker>();
        parent.AddComponent<ChildWatcher>();

        // The parent's own flag is still on and only the holder keeps it inactive. Activating the
        // holder, cloning the parent or moving it out to the root therefore all turn it on. The
        // clone case returns a different object, so the checks below use target and not parent.
        var target = how switch
        {
            SwitchOn.SetActive => Switch(() => holder.SetActive(true), parent),
            SwitchOn.Instantiate => SceneObject.Instantiate(parent),
            _ => Switch(() => parent.Transform.SetParent(null, false), parent),
        };

        // The child must already count as active in the parent's Awake, so the active state has to
        // be settled for the whole tree before the first hook runs.
        Assert.Equal(["awake:True:1", "enable:True:1"], target.GetComponent<ChildWatcher>()!.Seen);
        Assert.Equal(["awake", "enable"], target.GetComponentInChildren<Marker>()!.Hooks);

        target.SetActive(false);
        // The same holds on the way down: when the parent's OnDisable runs, the child is already
        // inactive and its Marker is no longer found.
        Assert.Equal("disable:False:0", target.GetComponent<ChildWatcher>()!.Seen[^1]);
        Assert.Equal("disable", target.GetComponentInChildren<Marker>(includeInactive: true)!.Hooks[^1]);
    }

    /// <summary>
    /// Lets an action that returns nothing serve as an arm of the switch expression. The action
    /// runs before the result is handed back.
    /// </summary>
    private static SceneObject Switch(Action action, SceneObject result)
    {
        action();
        return result;
    }

    private sealed class SwitchChildOff : Behaviour
    {
        /// <summary>
        /// Runs while the parent is being switched on, before the child's own hooks have had their
        /// turn.
        /// </summary>
        protected internal override void OnEnable() => SceneObject.Transform.GetChild(0).SceneObject.SetActive(false);
    }

    private sealed class EnableChildMarker : Behaviour
    {
        /// <summary>
        /// Enables the child's behaviour from the parent's Awake, at a point where that behaviour
        /// hasn't been woken itself.
        /// </summary>
        protected internal override void Awake() =>
            SceneObject.Transform.GetChild(0).SceneObject.GetComponent<Marker>()!.Enabled = true;
    }

    [Fact]
    public void AParentsHookThatSwitchesAChildOffOrEnablesItsBehaviourKeepsTheChildsHooksInOrder()
    {
        _ = new EngineLoop(new ManualClock());
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform, false);
        var marker = child.AddComponent<Marker>();
        parent.AddComponent<SwitchChildOff>();

        parent.SetActive(true);

        Assert.False(child.ActiveInHierarchy);
        // The child was switched off before its turn came, so it gets neither Awake nor OnEnable,
        // and no OnDisable without an OnEnable before it.
        Assert.Empty(marker.Hooks);

        var other = new SceneObject("other");
        other.SetActive(false);
        var otherChild = new SceneObject("child");
        otherChild.Transform.SetParent(other.Transform, false);
        var disabled = otherChild.AddComponent<Marker>();
        // Disabled beforehand, so that it is the parent's Awake which enables it in the middle of
        // the activation.
        disabled.Enabled = false;
        other.AddComponent<EnableChildMarker>();

        other.SetActive(true);

        // Enabling it early and then reaching it in the normal pass must not run a hook twice, nor
        // run OnEnable before Awake.
        Assert.Equal(["awake", "enable"], disabled.Hooks);
    }

    [Fact]
    public void Switching_an_object_with_children_and_behaviours_allocates_nothing_once_warm()
    {
        var loop = new EngineLoop(new ManualClock());
        var effect = new SceneObject("Single_Boom");
        effect.AddComponent<Linker>();
        var child = new SceneObject("spark");
        child.AddComponent<Linker>();
        child.Transform.SetParent(effect.Transform, false);
        effect.SetActive(false);
        // One full off and on, plus a frame, lets buffers grow and the Linkers add themselves to
        // their static list before the measurement starts.
        effect.SetActive(true);
        loop.Step(1 / 60f);

        // Counted for this thread only, so work on other threads doesn't disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 100; i++)
        {
            effect.SetActive(false);
            effect.SetActive(true);
        }

        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.True(child.ActiveInHierarchy);
    }
}

