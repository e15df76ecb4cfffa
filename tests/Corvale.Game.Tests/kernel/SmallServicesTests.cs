/*
 * Covers two small helpers: a persistent scene object that runs routines across scene loads, and a
 * scope object that calls one action when built and another on disposal.
 */
using Corvale.Engine.Objects;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class SmallServicesTests : AppTestScope
{
    [Fact]
    public void RoutineHostIsPersistentAndRemadeAfterItIsDestroyed()
    {
        var host = AppRoutineHost.Host;
        Assert.Same(host, AppRoutineHost.Host);
        Assert.Equal("_AppRoutineHost", host.SceneObject.Name);
        Assert.True(host.SceneObject.IsPersistent);

        // The host is cached, so the next access must notice that the cached one is destroyed and
        // build another.
        SceneObject.DestroyImmediate(host.SceneObject);
        var fresh = AppRoutineHost.Host;
        Assert.NotSame(host, fresh);
        Assert.Equal("_AppRoutineHost", fresh.SceneObject.Name);
    }

    [Fact]
    public void RoutinesOnTheHostSurviveASceneLoad()
    {
        Loop.Scenes.Register("empty", () => { });
        var steps = 0;
        AppRoutineHost.Host.StartRoutine(Count());
        Loop.Scenes.Load("empty");
        Frames(2);
        // The routine runs to its first yield as soon as it starts, which is step 1, and each of
        // the two frames after the load adds one.
        Assert.Equal(3, steps);

        System.Collections.IEnumerator Count()
        {
            while (true)
            {
                steps++;
                yield return null;
            }
        }
    }

    [Fact]
    public void UsingHelperRunsCreateAtOnceAndDisposeOnEveryDispose()
    {
        var calls = new List<string>();
        var scope = new UsingHelper(() => calls.Add("create"), () => calls.Add("dispose"));
        Assert.Equal(["create"], calls);
        scope.Dispose();
        // Disposal is not guarded, so a dispose action must tolerate being run twice.
        scope.Dispose();
        Assert.Equal(["create", "dispose", "dispose"], calls);

        // Both actions are optional; neither building nor disposing may fail on null.
        using (new UsingHelper(null, null))
        {
        }
    }
}
