/*
 * Drives the engine's frames and owns the lists of live behaviours. Register files a behaviour
 * into the update lists its class needs, Activate wakes and enables it and queues its start, and
 * Step then calls it until DestroyComponent takes it out. Removal only blanks a slot, so indexes
 * hold while a frame iterates; Compact closes the gaps when the step ends. Destroys and passes
 * requested in the middle of a frame are queued and applied at fixed points. The lists have no
 * locking, so calls must not overlap across threads.
 */
using System.Collections.Concurrent;
using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Corvale.Engine.App;
using Corvale.Engine.Diagnostics;
using Corvale.Engine.Input;
using Corvale.Engine.Objects;
using Corvale.Engine.Routines;
using Corvale.Engine.Time;

namespace Corvale.Engine.Frame;

/// <summary>Where in a frame an extra pass runs.</summary>
public enum FramePhase
{
    /// <summary>Before behaviours update (after input was read).</summary>
    BeforeUpdate = 0,

    /// <summary>After late updates: the UI pass (layout, hit tests, draw list).</summary>
    AfterLateUpdate = 1,

    /// <summary>Last: fills the render list (which its first pass empties).</summary>
    Render = 2,
}

/// <summary>
/// The engine's world and frame driver. <see cref="Step"/> runs one frame: starts, updates in creation order,
/// routines, late updates, the extra passes, deferred destroys and scene loads. An exception is logged and
/// ends only the call that threw; the rest of the frame runs. Only behaviours whose class has an update (or a late
/// update) of its own are called for it: most UI widgets have none, and a screen holds thousands of them.
/// </summary>
public sealed class EngineLoop
{
    private static EngineLoop? _current;

    /// <summary>
    /// Shared by all loops and never reset, because whether a class overrides a hook does not
    /// change while it is loaded.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, (bool Update, bool LateUpdate)> Hooks = new();

    /// <summary>
    /// A destroyed behaviour leaves null here and in the two lists below. Each behaviour stores its
    /// own indexes, so removal needs no search.
    /// </summary>
    private readonly List<Behaviour?> _behaviours = new(1024);
    private readonly List<Behaviour?> _updaters = new(256);
    private readonly List<Behaviour?> _lateUpdaters = new(64);
    /// <summary>
    /// A behaviour disabled before its start stays here until it is active again or destroyed.
    /// </summary>
    private readonly List<Behaviour> _pendingStart = new(64);
    private readonly List<object> _destroyQueue = [];
    private readonly List<(FramePhase Phase, int Order, Action Pass)> _passes = [];
    private readonly List<(FramePhase Phase, int Order, Action Pass)> _passesAddedWhileRunning = [];
    private bool _runningPasses;
    /// <summary>
    /// Number of null slots in _behaviours; it must match them exactly, as BehaviourCount subtracts
    /// it.
    /// </summary>
    private int _holes;
    private int _updaterHoles;
    private int _lateUpdaterHoles;

    static EngineLoop() => ResettableState.Register(static () => _current = null);

    public EngineLoop(IClock? clock = null)
    {
        Time = new FrameTime(clock ?? new SteadyClock());
        Routines = new RoutineScheduler(Time);
        Scenes = new Scenes(this);
        Input = new InputState();
        Application.QuitRequested = false;
        _current = this;
    }

    /// <summary>The loop that new objects join; the last one created.</summary>
    public static EngineLoop Current => _current ?? throw new InvalidOperationException("No engine loop exists.");

    public static bool HasCurrent => _current is not null;

    public FrameTime Time { get; }

    public RoutineScheduler Routines { get; }

    public Scenes Scenes { get; }

    public InputState Input { get; }

    /// <summary>Screen size in pixels, set by the backend.</summary>
    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>
    /// Decides whether QueueDestroy waits or acts at once.
    /// </summary>
    public bool InStep { get; private set; }

    /// <summary>Whether <see cref="Application.Quit"/> was called; the backend closes the window.</summary>
    public bool QuitRequested => Application.QuitRequested;

    public int BehaviourCount => _behaviours.Count - _holes;

    /// <summary>Makes this loop the one new objects join.</summary>
    public void MakeCurrent() => _current = this;

    /// <summary>
    /// Adds a pass that runs every frame in <paramref name="phase"/>, lower order first. One added by a pass joins
    /// once the passes of that phase are through, so none of them runs twice or is missed.
    /// </summary>
    public void AddPass(FramePhase phase, int order, Action pass)
    {
        // Sorting now would move entries under the index in RunPasses: a new pass sorted ahead of
        // the running one would push that one to the next index, and it would run again.
        if (_runningPasses)
        {
            _passesAddedWhileRunning.Add((phase, order, pass));
            return;
        }

        _passes.Add((phase, order, pass));
        // List.Sort is not stable, so passes with equal phase and order run in no promised order;
        // give them different orders if it matters.
        _passes.Sort(static (a, b) => a.Phase != b.Phase ? a.Phase.CompareTo(b.Phase) : a.Order.CompareTo(b.Order));
    }

    public void RemovePass(Action pass) => _passes.RemoveAll(p => p.Pass == pass);

    /// <summary>Runs one frame of <paramref name="deltaSeconds"/> real seconds.</summary>
    public void Step(float deltaSeconds)
    {
        // Objects created during this frame join this loop, even if another was created later.
        _current = this;
        InStep = true;
        try
        {
            Time.BeginFrame(deltaSeconds);
            Input.BeginFrame();
            RunPasses(FramePhase.BeforeUpdate);
            RunStarts();

            // Read after the starts, so behaviours they added are included. Those registered
            // during the updates lie beyond the count and wait for the next frame.
            var count = _updaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _updaters[i];
                // Null marks a destroyed behaviour. Started is false if it was not active when the
                // starts ran, so no update comes before Start.
                if (b is not null && b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        b.Update();
                    }
                    catch (Exception e)
                    {
                        Report(e, b, "Update");
                    }
                }
            }

            // Routines see the results of this frame's updates, and late updates see the results
            // of both.
            Routines.StepAll();

            count = _lateUpdaters.Count;
            for (var i = 0; i < count; i++)
            {
                var b = _lateUpdaters[i];
                if (b is not null && b.Started && b.IsActiveAndEnabled)
                {
                    try
                    {
                        b.LateUpdate();
                    }
                    catch (Exception e)
                    {
                        Report(e, b, "LateUpdate");
                    }
                }
            }

            RunPasses(FramePhase.AfterLateUpdate);
            // Comes before the scene load and the render passes, so those no longer meet the
            // destroyed objects. A destroy queued by a render pass stays queued until this point
            // of the next frame.
            RunDestroys();
            Scenes.RunPendingLoad();
            RunPasses(FramePhase.Render);
            Input.EndFrame();
        }
        finally
        {
            // Runs even if something escapes the handlers above; otherwise later destroys would be
            // queued as if a frame were still running. Compacting waits until here because no loop
            // over the lists is active any more.
            InStep = false;
            Compact();
        }
    }

    private void RunPasses(FramePhase phase)
    {
        _runningPasses = true;
        try
        {
            for (var i = 0; i < _passes.Count; i++)
            {
                var p = _passes[i];
                if (p.Phase != phase)
                {
                    continue;
                }

                try
                {
                    p.Pass();
                }
                catch (Exception e)
                {
                    Log.Error($"Frame pass {phase} failed: {e}");
                }
            }
        }
        finally
        {
            // Must be cleared before the additions are merged, or AddPass would append them to the
            // very list being enumerated. Since merging happens after each phase, a Render pass
            // added in BeforeUpdate already runs in the same frame.
            _runningPasses = false;
        }

        if (_passesAddedWhileRunning.Count > 0)
        {
            foreach (var (p, order, pass) in _passesAddedWhileRunning)
            {
                AddPass(p, order, pass);
            }

            _passesAddedWhileRunning.Clear();
        }
    }

    private void RunStarts()
    {
        // Starts may add behaviours that need a start too; those run in the same frame.
        for (var i = 0; i < _pendingStart.Count; i++)
        {
            var b = _pendingStart[i];
            // Disabling and re-enabling before the start queues a behaviour twice; this check
            // keeps Start to one call.
            if (b.Started || b.IsDestroyed)
            {
                continue;
            }

            if (!b.IsActiveAndEnabled)
            {
                continue;
            }

            // Set before the call, so a Start that throws is not tried again next frame.
            b.Started = true;
            try
            {
                b.Start();
            }
            catch (Exception e)
            {
                Report(e, b, "Start");
            }
        }

        // Removal waits until the loop is done, so its index stays valid. What remains are
        // behaviours that were inactive and still need their start.
        _pendingStart.RemoveAll(static b => b.Started || b.IsDestroyed);
    }

    private static void Report(Exception e, Behaviour b, string hook) =>
        Log.Error($"{b.GetType().Name}.{hook} on '{b.SceneObject.Name}' threw: {e}");

    internal void Register(Behaviour b)
    {
        // A behaviour belongs to one loop; registering it again, here or elsewhere, does nothing.
        if (b.Loop is not null)
        {
            return;
        }

        b.Loop = this;
        b.LoopIndex = _behaviours.Count;
        _behaviours.Add(b);
        var type = b.GetType();
        // The reflection runs only when a type is not yet cached. Two threads may both compute it,
        // but GetOrAdd gives them the same stored answer.
        if (!Hooks.TryGetValue(type, out var hooks))
        {
            hooks = Hooks.GetOrAdd(type, (Overrides(type, nameof(Behaviour.Update)), Overrides(type, nameof(Behaviour.LateUpdate))));
        }

        var (update, lateUpdate) = hooks;
        if (update)
        {
            b.UpdateIndex = _updaters.Count;
            _updaters.Add(b);
        }

        if (lateUpdate)
        {
            b.LateUpdateIndex = _lateUpdaters.Count;
            _lateUpdaters.Add(b);
        }
    }

    /// <summary>
    /// Compares who declares the most derived version, so an override in a class between Behaviour
    /// and the type counts too. The attribute makes trimming keep the methods looked up by name.
    /// </summary>
    private static bool Overrides([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods)] Type type, string hook) =>
        type.GetMethod(hook, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
            ?.DeclaringType != typeof(Behaviour);

    /// <summary>The object became active in the hierarchy: wake, enable and queue the start.</summary>
    internal void Activate(Behaviour b)
    {
        if (!b.Awoken)
        {
            b.Awoken = true;
            try
            {
                b.Awake();
            }
            catch (Exception e)
            {
                Report(e, b, "Awake");
            }

            // Awake may have destroyed or deactivated its own object. If only deactivated, the
            // next Activate skips Awake and goes on to enabling.
            if (b.IsDestroyed || !b.SceneObject.ActiveInHierarchy)
            {
                return;
            }
        }

        if (b.Enabled)
        {
            EnableBehaviour(b);
        }
    }

    internal void EnableBehaviour(Behaviour b)
    {
        if (b.EnableCalled)
        {
            return;
        }

        // Set before OnEnable, so a nested call returns early and a throwing OnEnable still gets
        // its matching OnDisable.
        b.EnableCalled = true;
        try
        {
            b.OnEnable();
        }
        catch (Exception e)
        {
            Report(e, b, "OnEnable");
        }

        // Queued even if OnEnable threw; RunStarts checks again whether it is active.
        if (!b.Started)
        {
            _pendingStart.Add(b);
        }
    }

    internal void DisableBehaviour(Behaviour b)
    {
        if (!b.EnableCalled)
        {
            return;
        }

        b.EnableCalled = false;
        try
        {
            b.OnDisable();
        }
        catch (Exception e)
        {
            Report(e, b, "OnDisable");
        }
    }

    internal void Deactivate(Behaviour b)
    {
        DisableBehaviour(b);
        // Disabling alone leaves routines running; deactivating the object also ends them.
        Routines.StopAll(b);
    }

    internal void QueueDestroy(object target)
    {
        // During a frame the target stays usable until RunDestroys, so code later in the frame can
        // still reach it.
        if (InStep)
        {
            _destroyQueue.Add(target);
        }
        else
        {
            DestroyTarget(target);
        }
    }

    private void RunDestroys()
    {
        // The count is read anew each time: an OnDestroy that queues more targets has them
        // destroyed in this same run.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            DestroyTarget(_destroyQueue[i]);
        }

        _destroyQueue.Clear();
    }

    private static void DestroyTarget(object target)
    {
        switch (target)
        {
            case SceneObject o:
                o.DestroyNow();
                break;
            // A component queued twice, or already gone with its object, is skipped.
            case Component c when !c.IsDestroyed:
                c.SceneObject.RemoveComponent(c);
                break;
        }
    }

    internal void DestroyComponent(Component c)
    {
        if (c.IsDestroyed)
        {
            return;
        }

        if (c is Behaviour b)
        {
            if (b.EnableCalled)
            {
                DisableBehaviour(b);
            }

            Routines.StopAll(b);
            // OnDestroy is called only on behaviours that woke, and after OnDisable and the end of
            // their routines.
            if (b.Awoken)
            {
                try
                {
                    b.OnDestroy();
                }
                catch (Exception e)
                {
                    Report(e, b, "OnDestroy");
                }
            }

            // Checking that the slot really holds this behaviour keeps a missing or outdated index
            // from blanking another's slot or counting a hole twice.
            if (b.LoopIndex >= 0 && b.LoopIndex < _behaviours.Count && _behaviours[b.LoopIndex] == b)
            {
                _behaviours[b.LoopIndex] = null;
                _holes++;
            }

            if (b.UpdateIndex >= 0 && b.UpdateIndex < _updaters.Count && _updaters[b.UpdateIndex] == b)
            {
                _updaters[b.UpdateIndex] = null;
                _updaterHoles++;
            }

            if (b.LateUpdateIndex >= 0 && b.LateUpdateIndex < _lateUpdaters.Count && _lateUpdaters[b.LateUpdateIndex] == b)
            {
                _lateUpdaters[b.LateUpdateIndex] = null;
                _lateUpdaterHoles++;
            }
        }

        c.DestroyInternal();
    }

    private void Compact()
    {
        Compact(_behaviours, ref _holes, static (b, i) => b.LoopIndex = i);
        Compact(_updaters, ref _updaterHoles, static (b, i) => b.UpdateIndex = i);
        Compact(_lateUpdaters, ref _lateUpdaterHoles, static (b, i) => b.LateUpdateIndex = i);
    }

    private static void Compact(List<Behaviour?> list, ref int holes, Action<Behaviour, int> setIndex)
    {
        // Waits until at least a quarter of the slots or 64 of them are empty, to avoid moving
        // entries for a few gaps: 10 holes in 100 stay, 25 in 100 or 64 in 10000 are closed.
        if (holes == 0 || (holes < 64 && holes * 4 < list.Count))
        {
            return;
        }

        var write = 0;
        for (var read = 0; read < list.Count; read++)
        {
            var b = list[read];
            if (b is null)
            {
                continue;
            }

            // Slides survivors forward without reordering, which keeps creation order. The stored
            // index must change with the move, or DestroyComponent would no longer find the slot.
            setIndex(b, write);
            list[write++] = b;
        }

        list.RemoveRange(write, list.Count - write);
        holes = 0;
    }
}
