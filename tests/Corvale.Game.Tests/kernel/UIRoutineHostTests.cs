/*
 * Checks the life of the UI routine host: it is built on first access, marked persistent, returned
 * again on later access and replaced once its scene object is destroyed, and its routines advance
 * with the engine loop.
 */
using System.Collections;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Game.Kernel;

namespace Corvale.Game.Tests.Kernel;

public sealed class UIRoutineHostTests
{
    private static IEnumerator Count(List<int> steps)
    {
        for (var i = 0; ; i++)
        {
            steps.Add(i);
            yield return null;
        }
    }

    [Fact]
    public void Host_is_made_on_first_use_kept_across_scene_loads_and_made_again_after_destroy()
    {
        var loop = new EngineLoop(new ManualClock());
        var host = UIRoutineHost.uiRoutineHost!;
        Assert.Equal(UIRoutineHost.ObjectName, host.SceneObject.Name);
        Assert.True(host.SceneObject.IsPersistent);
        Assert.Same(host, UIRoutineHost.uiRoutineHost);

        var steps = new List<int>();
        host.StartRoutine(Count(steps));
        loop.Step(0.1f);
        // Count adds one number per resumption, so [0, 1] means it was resumed twice between
        // StartRoutine and the end of one step.
        Assert.Equal([0, 1], steps);
        host.StopAllRoutines();
        loop.Step(0.1f);
        Assert.Equal([0, 1], steps);

        SceneObject.DestroyImmediate(host.SceneObject);
        var again = UIRoutineHost.uiRoutineHost!;
        Assert.NotSame(host, again);
        Assert.False(again.IsDestroyed);
    }
}
