using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Tests.Objects;

public sealed class SceneObjectTests
{
    private sealed class Linker : Behaviour
    {
        public SceneObject? Target;
        public List<Transform> Items = [];
        public static readonly List<Linker> Woken = [];

        protected internal override void Awake() => Woken.Add(this);
    }

    [Fact]
    public void InstantiateCopiesTreeRemapsInnerReferencesAndWakesInsideTheCall()
    {
        _ = new EngineLoop(new ManualClock());
        var outside = new SceneObject("outside");
        var template = new SceneObject("root");
        template.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(template.Transform, false);
        child.Transform.LocalPosition = new System.Numerics.Vector3(1, 2, 3);
        var link = template.AddComponent<Linker>();
        link.Target = child;
        link.Items = [child.Transform, outside.Transform];
        Assert.DoesNotContain(link, Linker.Woken);

        template.SetActive(true);
        var copy = SceneObject.Instantiate(template);

        Assert.Equal("root(Clone)", copy.Name);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.Contains(copyLink, Linker.Woken);
        var copyChild = copy.Find("child")!;
        Assert.NotSame(child, copyChild);
        Assert.Same(copyChild, copyLink.Target);
        Assert.Same(copyChild.Transform, copyLink.Items[0]);
        Assert.Same(outside.Transform, copyLink.Items[1]);
        Assert.NotSame(link.Items, copyLink.Items);
        Assert.Equal(new System.Numerics.Vector3(1, 2, 3), copyChild.Transform.LocalPosition);
    }

    [Fact]
    public void InactiveCopyWakesOnlyWhenActivated()
    {
        _ = new EngineLoop(new ManualClock());
        var template = new SceneObject("t");
        var link = template.AddComponent<Linker>();
        template.SetActive(false);

        var copy = SceneObject.Instantiate(template);
        var copyLink = copy.GetComponent<Linker>()!;
        Assert.DoesNotContain(copyLink, Linker.Woken);
        copy.SetActive(true);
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

        Assert.NotNull(SceneObject.FindByName("UIRoot/Panel"));
        Assert.NotNull(SceneObject.FindByName("Panel"));
        SceneObject.FindByName("UIRoot/Panel")!.SetActive(false);
        Assert.Null(SceneObject.FindByName("UIRoot/Panel"));

        loop.Step(0.016f);
        loop.Scenes.Load("b");
        Assert.Null(SceneObject.FindByName("UIRoot"));
        Assert.NotNull(SceneObject.FindByName("Other"));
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

        child.Transform.SetParent(parent.Transform);

        Assert.Equal(12, child.Transform.Position.X, 4);
        Assert.Equal(1, child.Transform.LocalPosition.X, 4);
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(child.Transform));
    }
}
