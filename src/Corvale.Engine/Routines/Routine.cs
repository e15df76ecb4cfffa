/*
 * Runs a coroutine by hand, one `Step` at a time. `RoutineScheduler` calls `Step` once on start
 * and then once per pass, keeping the routine while it returns true. Each call first tests the
 * pending wait, then advances the innermost enumerator until one yields a wait or the stack
 * empties. The wait and its deadline carry over between calls.
 */
using System.Collections;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;

namespace Corvale.Engine.Routines;

/// <summary>
/// A running routine: a stack of enumerators stepped once per frame. A yielded enumerator runs nested
/// (its first step at once); a yielded <see cref="Routine"/> is waited for; null waits one frame.
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new(4);
    private object? _wait;
    /// <summary>
    /// Measured on the scaled or the real clock, depending on the type of `_wait`; the other waits
    /// don't use it.
    /// </summary>
    private double _deadline;

    internal Routine(Behaviour? host, IEnumerator body)
    {
        Host = host;
        _stack.Push(body);
    }

    public Behaviour? Host { get; }

    public bool IsRunning { get; private set; } = true;

    /// <summary>
    /// The scheduler's list is left alone: the next `Step` returns false, and the routine is
    /// removed after that pass.
    /// </summary>
    public void Stop()
    {
        IsRunning = false;
        _stack.Clear();
        _wait = null;
    }

    /// <summary>Runs the routine until its next wait. Returns false once it has finished.</summary>
    internal bool Step(FrameTime time)
    {
        if (!IsRunning)
        {
            return false;
        }

        if (_wait is not null)
        {
            if (StillWaiting(time))
            {
                return true;
            }

            _wait = null;
        }

        while (IsRunning && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Error($"Routine on '{Host?.SceneObject.Name ?? "(none)"}' failed and was stopped: {e}");
                Stop();
                return false;
            }

            // The body may have called `Stop` on its own routine during `MoveNext`; the stack is
            // then empty and the `Pop` below would throw.
            if (!IsRunning)
            {
                return false;
            }

            if (!moved)
            {
                // The enclosing enumerator resumes in this same step, so finishing a nested one
                // costs no frame.
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                case WaitForEndOfFrame:
                    return true;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other:
                    // Waiting for a routine that has already finished costs no frame.
                    if (!other.IsRunning)
                    {
                        continue;
                    }

                    _wait = other;
                    return true;
                case WaitForSeconds w:
                    _wait = w;
                    // The deadline is kept here, not in the yielded object, so routines can share
                    // one instance. At time 10, a wait of 0.5 ends on the first step at 10.5 or
                    // later.
                    _deadline = time.Time + w.Seconds;
                    return true;
                case WaitForSecondsRealtime w:
                    _wait = w;
                    _deadline = time.RealtimeSinceStartup + w.Seconds;
                    return true;
                case IWait w:
                    // A condition already met lets the body continue at once; otherwise it is
                    // tested again on each step.
                    if (!w.KeepWaiting)
                    {
                        continue;
                    }

                    _wait = w;
                    return true;
                default:
                    // Anything else waits one frame.
                    return true;
            }
        }

        IsRunning = false;
        return false;
    }

    private bool StillWaiting(FrameTime time) => _wait switch
    {
        Routine other => other.IsRunning,
        WaitForSeconds => time.Time < _deadline,
        WaitForSecondsRealtime => time.RealtimeSinceStartup < _deadline,
        IWait w => w.KeepWaiting,
        _ => false,
    };
}
