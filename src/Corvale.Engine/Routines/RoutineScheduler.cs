using System.Collections;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Routines;

/// <summary>Steps the running routines of one engine loop once per frame, in the order they were started.</summary>
public sealed class RoutineScheduler
{
    private readonly List<Routine> _running = new(128);
    private readonly FrameTime _time;

    internal RoutineScheduler(FrameTime time) => _time = time;

    public int Count => _running.Count;

    public Routine Start(Behaviour? host, IEnumerator body)
    {
        var routine = new Routine(host, body);
        if (routine.Step(_time))
        {
            _running.Add(routine);
        }

        return routine;
    }

    public void StopAll(Behaviour host)
    {
        foreach (var r in _running)
        {
            if (r.Host == host)
            {
                r.Stop();
            }
        }
    }

    internal void StopAllOf(SceneObject obj)
    {
        foreach (var r in _running)
        {
            if (r.Host is not null && r.Host.SceneObject == obj)
            {
                r.Stop();
            }
        }
    }

    /// <summary>One step of every routine that was running when the pass began.</summary>
    internal void StepAll()
    {
        var count = _running.Count;
        var finished = 0;
        for (var i = 0; i < count; i++)
        {
            if (!_running[i].Step(_time))
            {
                finished++;
            }
        }

        if (finished > 0)
        {
            _running.RemoveAll(static r => !r.IsRunning);
        }
    }
}
