using System.Runtime.CompilerServices;

namespace Corvale.Game.Kernel;

/// <summary>
/// Handlers per event id and a queue of fired events. <see cref="Fire"/> may be called from any thread; everything
/// else runs on the main thread. Arguments come from <see cref="ReferencePool"/> and go back after delivery, and
/// queue entries are values, so nothing allocates once the pools are warm (subscribing may grow an id's run).
/// The drain delivers each queued event while holding the queue's lock and hands it over between events to a
/// thread waiting for it, so a thread firing meanwhile waits for that event's handlers only; a handler firing on
/// the draining thread takes the lock it already holds.
/// </summary>
public sealed class EventPool<T> where T : BaseEventArgs
{
    // The handlers of each id in subscription order, as one array each: delivery walks it by index, so calling a
    // handler costs a load and the call. Ids are small counters, so most runs are found by index; the others
    // (negative or very large ids) in a map. A run, once made, stays for its id.
    private HandlerRun?[] m_RunById = [];
    private readonly Dictionary<int, HandlerRun> m_RunByLargeId = [];
    private int m_IdsWithHandlers;

    // Fired events wait in m_Events, a ring of m_EventCount entries from m_EventHead whose length is a power of
    // two, under m_EventsGate. m_LockOwner is the managed id of the thread holding the gate while it drains (0
    // otherwise): only that thread can read its own id there, so it alone passes the gate again.
    private SpinGate m_EventsGate;
    private int m_LockOwner;

    // Threads other than the draining one waiting for the gate; a drain hands the gate over between events while
    // there are any.
    private int m_QueueWaiters;
    private Event[] m_Events = new Event[64];
    private int m_EventHead;
    private int m_EventCount;

    // The cursor of each delivery in progress (its run and the index of the next handler to call, or -1),
    // innermost last. Deliveries nest only through FireNow inside a handler, so a stack indexed by depth serves
    // as the map from event to cursor without hashing on the delivery path. Each depth's cursor is an object
    // made once: a delivery holds on to its own while a nested one grows the stack.
    private DeliveryCursor?[] m_Cursors = new DeliveryCursor?[4];
    private int m_Depth;

    private readonly EventPoolMode m_EventPoolMode;
    private EventHandler<T>? m_DefaultHandler;

    public EventPool(EventPoolMode mode)
    {
        m_EventPoolMode = mode;
    }

    /// <summary>Number of ids that have handlers.</summary>
    public int EventHandlerCount => m_IdsWithHandlers;

    /// <summary>Number of queued events.</summary>
    public int EventCount
    {
        get
        {
            var entered = EnterQueue();
            try
            {
                return m_EventCount;
            }
            finally
            {
                ExitQueue(entered);
            }
        }
    }

    /// <summary>Threads other than a draining one waiting for the queue's lock now.</summary>
    internal int QueueWaiters => Volatile.Read(ref m_QueueWaiters);

    public int Count(int id) => RunWithHandlers(id)?.Count ?? 0;

    public bool Check(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        return RunWithHandlers(id)?.IndexOf(handler) >= 0;
    }

    public void Subscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        var run = RunOf(id);
        if (run.Count == 0)
        {
            m_IdsWithHandlers++;
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowMultiHandler) != EventPoolMode.AllowMultiHandler)
        {
            throw new InvalidOperationException($"Event '{id}' not allow multi handler.");
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowDuplicateHandler) != EventPoolMode.AllowDuplicateHandler
                 && run.IndexOf(handler) >= 0)
        {
            throw new InvalidOperationException($"Event '{id}' not allow duplicate handler.");
        }

        // A delivery of this id that has a next handler reaches this one too; one at its last handler does not.
        run.Add(handler);
    }

    private const int MaxIndexedId = 1 << 16;

    /// <summary>The id's run, made when it has none.</summary>
    private HandlerRun RunOf(int id)
    {
        if ((uint)id >= MaxIndexedId)
        {
            if (!m_RunByLargeId.TryGetValue(id, out var large))
            {
                m_RunByLargeId.Add(id, large = new HandlerRun());
            }

            return large;
        }

        if (id >= m_RunById.Length)
        {
            Array.Resize(ref m_RunById, Math.Max(id + 1, m_RunById.Length * 2));
        }

        var run = m_RunById[id];
        if (run is null)
        {
            m_RunById[id] = run = new HandlerRun();
        }

        return run;
    }

    /// <summary>The id's run when it has at least one handler, or null.</summary>
    private HandlerRun? RunWithHandlers(int id)
    {
        var runs = m_RunById;
        var run = (uint)id < (uint)runs.Length ? runs[id] : LargeIdRun(id);
        return run is { Count: > 0 } ? run : null;
    }

    // Apart, so that delivery's run stays in a register rather than in the slot this look-up writes to.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private HandlerRun? LargeIdRun(int id) =>
        (uint)id >= MaxIndexedId && m_RunByLargeId.TryGetValue(id, out var run) ? run : null;

    public void Unsubscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        var run = RunWithHandlers(id);
        var at = run?.IndexOf(handler) ?? -1;
        if (run is null || at < 0)
        {
            throw new InvalidOperationException($"Event '{id}' not exists specified handler.");
        }

        // Deliveries of this id keep their next handler: one about to call the removed handler moves on to the
        // one after it, and ends after its current handler when there is none. Deliveries of other ids are not
        // touched, even where the same handler is subscribed to them.
        for (var i = 0; i < m_Depth; i++)
        {
            var cursor = m_Cursors[i]!;
            if (cursor.Id == id && cursor.Next >= 0)
            {
                if (cursor.Next > at)
                {
                    cursor.Next--;
                }
                else if (cursor.Next == at && at == run.Count - 1)
                {
                    cursor.Next = -1;
                }
            }
        }

        run.RemoveAt(at);
        if (run.Count == 0)
        {
            m_IdsWithHandlers--;
        }
    }

    public void SetDefaultHandler(EventHandler<T>? handler) => m_DefaultHandler = handler;

    /// <summary>Queues the event; it is delivered during the next <see cref="Update"/>.</summary>
    public void Fire(object? sender, T e)
    {
        if (e is null)
        {
            throw new InvalidOperationException("Event is invalid.");
        }

        // No try/finally: nothing under the lock can fail but growing the queue, which lets go of it then.
        var entered = EnterQueue();
        if (m_EventCount == m_Events.Length)
        {
            GrowQueue(entered);
        }

        // The sender rides on the arguments, so a queued event takes half the ring; a sender of null (most
        // events) costs no store, as the drain leaves it null.
        m_Events[(m_EventHead + m_EventCount) & (m_Events.Length - 1)].EventArgs = e;
        if (sender is not null)
        {
            e.QueuedSender = sender;
        }

        m_EventCount++;
        ExitQueue(entered);
    }

    /// <summary>Delivers the event to its handlers before returning.</summary>
    public void FireNow(object? sender, T e)
    {
        if (e is null)
        {
            throw new InvalidOperationException("Event is invalid.");
        }

        var depth = m_Depth;
        try
        {
            HandleEvent(sender, e);
        }
        catch
        {
            UnwindTo(depth);
            throw;
        }
    }

    /// <summary>
    /// Delivers every queued event, including those queued while this runs, after the ones already queued. Each
    /// event is taken off the queue and delivered under its lock, which is let go between events. A handler that
    /// throws ends the drain, with the lock let go; the events behind it stay queued for the next one.
    /// </summary>
    public void Update()
    {
        var me = Environment.CurrentManagedThreadId;
        var depth = m_Depth;
        if (m_LockOwner == me)
        {
            // A handler draining the queue it is being delivered from: the lock is this thread's already.
            try
            {
                while (TryDeliverNext())
                {
                }
            }
            catch
            {
                UnwindTo(depth);
                throw;
            }

            return;
        }

        // One protected region for the whole drain (the lock is handed over between events, where nothing can
        // fail), so delivering an event pays for no handler frame of its own.
        m_EventsGate.Enter();
        m_LockOwner = me;
        try
        {
            while (TryDeliverNext())
            {
                // Letting go of the lock between events only matters to a thread waiting for it; while none
                // waits, keeping it spares an atomic operation on every event.
                if (Volatile.Read(ref m_QueueWaiters) != 0)
                {
                    HandOverQueue(me);
                }
            }
        }
        catch
        {
            UnwindTo(depth);
            throw;
        }
        finally
        {
            m_LockOwner = 0;
            m_EventsGate.Exit();
        }
    }

    // Under the queue's lock.
    private bool TryDeliverNext()
    {
        if (m_EventCount == 0)
        {
            return false;
        }

        ref var slot = ref m_Events[m_EventHead];
        var e = slot.EventArgs;
        slot = default;
        m_EventHead = (m_EventHead + 1) & (m_Events.Length - 1);
        m_EventCount--;
        var sender = e.QueuedSender;
        if (sender is not null)
        {
            e.QueuedSender = null;
        }

        HandleEvent(sender, e);
        return true;
    }

    public void Clear()
    {
        var entered = EnterQueue();
        try
        {
            Array.Clear(m_Events);
            (m_EventHead, m_EventCount) = (0, 0);
        }
        finally
        {
            ExitQueue(entered);
        }
    }

    /// <summary>Takes the queue's lock unless this thread holds it already; true when it was taken here.</summary>
    private bool EnterQueue()
    {
        // Only a drain in progress names an owner, so a Fire outside one skips reading the thread's id.
        var owner = m_LockOwner;
        if (owner != 0 && owner == Environment.CurrentManagedThreadId)
        {
            return false;
        }

        if (!m_EventsGate.TryEnter())
        {
            EnterQueueWaiting();
        }

        return true;
    }

    /// <summary>
    /// Waits for the queue's lock, counted as waiting so that a drain hands it over at its next gap between events.
    /// The wait never sleeps, so the hand-over is noticed at once.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnterQueueWaiting()
    {
        Interlocked.Increment(ref m_QueueWaiters);
        var spin = new SpinWait();
        while (m_EventsGate.IsTaken || !m_EventsGate.TryEnter())
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }

        Interlocked.Decrement(ref m_QueueWaiters);
    }

    /// <summary>Between two events of a drain: lets go of the queue's lock until a waiting thread has taken it.</summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void HandOverQueue(int me)
    {
        m_LockOwner = 0;
        m_EventsGate.Exit();
        var spin = new SpinWait();
        while (Volatile.Read(ref m_QueueWaiters) != 0 && !m_EventsGate.IsTaken)
        {
            spin.SpinOnce(sleep1Threshold: -1);
        }

        m_EventsGate.Enter();
        m_LockOwner = me;
    }

    private void ExitQueue(bool entered)
    {
        if (entered)
        {
            m_EventsGate.Exit();
        }
    }

    private void GrowQueue(bool entered)
    {
        Event[] grown;
        try
        {
            grown = new Event[m_Events.Length * 2];
        }
        catch
        {
            ExitQueue(entered);
            throw;
        }

        for (var i = 0; i < m_EventCount; i++)
        {
            grown[i] = m_Events[(m_EventHead + i) & (m_Events.Length - 1)];
        }

        m_Events = grown;
        m_EventHead = 0;
    }

    public void Shutdown()
    {
        Clear();
        // A delivery in progress ends after its current handler.
        for (var i = 0; i < m_Depth; i++)
        {
            m_Cursors[i]!.Next = -1;
        }

        m_RunById = [];
        m_RunByLargeId.Clear();
        m_IdsWithHandlers = 0;
        Array.Clear(m_Cursors);
        m_Depth = 0;
        m_DefaultHandler = null;
    }

    // A handler that throws leaves its delivery's cursor and depth behind; FireNow and the drain, which catch on
    // their way out, unwind them, so this path runs without a protected region of its own. Across a handler's
    // call only the pool, the sender, the arguments, the run and the cursor stay live, so they keep to registers.
    private void HandleEvent(object? sender, T e)
    {
        var id = e.Id;
        var run = RunWithHandlers(id);
        if (run is null)
        {
            HandleWithoutHandlers(sender, e);
            return;
        }

        var cursors = m_Cursors;
        var depth = m_Depth;
        var cursor = (uint)depth < (uint)cursors.Length ? cursors[depth] : null;
        cursor ??= MakeCursor(depth);
        cursor.Id = id;
        m_Depth = depth + 1;

        // The run has a handler at every index below its count, and the cursor stays below it or at -1
        // whatever a handler subscribes or unsubscribes.
        var current = 0;
        do
        {
            var handler = run.Items[current];
            current++;
            cursor.Next = current < run.Count ? current : -1;
            handler(sender, e);
            current = cursor.Next;
        }
        while (current >= 0);

        m_Depth = cursor.Depth;
        ReferencePool.ReleaseEvent(e);
    }

    private void HandleWithoutHandlers(object? sender, T e)
    {
        var noHandlerException = false;
        if (m_DefaultHandler is not null)
        {
            m_DefaultHandler(sender, e);
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowNoHandler) == 0)
        {
            noHandlerException = true;
        }

        ReferencePool.ReleaseEvent(e);

        if (noHandlerException)
        {
            throw new InvalidOperationException($"Event '{e.Id}' not allow no handler.");
        }
    }

    /// <summary>The cursor of deliveries at <paramref name="depth"/>, made the first time one nests this deep.</summary>
    private DeliveryCursor MakeCursor(int depth)
    {
        if (depth >= m_Cursors.Length)
        {
            Array.Resize(ref m_Cursors, Math.Max(depth + 1, m_Cursors.Length * 2));
        }

        return m_Cursors[depth] = new DeliveryCursor(depth);
    }

    /// <summary>Ends the deliveries a handler's exception cut short, down to <paramref name="depth"/>.</summary>
    private void UnwindTo(int depth)
    {
        for (var i = depth; i < m_Depth; i++)
        {
            m_Cursors[i]!.Next = -1;
        }

        m_Depth = depth;
    }

    /// <summary>The handlers of one id, in subscription order, in the first <see cref="Count"/> slots.</summary>
    private sealed class HandlerRun
    {
        public EventHandler<T>[] Items = new EventHandler<T>[4];
        public int Count;

        /// <summary>The first handler equal to <paramref name="handler"/> (same target and method), or -1.</summary>
        public int IndexOf(EventHandler<T> handler)
        {
            for (var i = 0; i < Count; i++)
            {
                if (Items[i] == handler)
                {
                    return i;
                }
            }

            return -1;
        }

        public void Add(EventHandler<T> handler)
        {
            if (Count == Items.Length)
            {
                Array.Resize(ref Items, Count * 2);
            }

            Items[Count++] = handler;
        }

        public void RemoveAt(int at)
        {
            Array.Copy(Items, at + 1, Items, at, Count - at - 1);
            Items[--Count] = null!;
        }
    }

    /// <summary>A queued event's arguments (carrying its sender), held in a struct so a store pays no array type check.</summary>
    private struct Event
    {
        public T EventArgs;
    }
}
