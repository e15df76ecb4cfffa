namespace Corvale.Game.Kernel;

/// <summary>
/// Handlers per event id and a queue of fired events. <see cref="Fire"/> may be called from any thread; everything
/// else runs on the main thread. Arguments come from <see cref="ReferencePool"/> and go back after delivery, queue
/// entries are values and handler-list nodes are recycled, so nothing allocates once the pools are warm.
/// The drain delivers each queued event while holding the queue's lock and lets go of it between events, so a
/// thread firing meanwhile waits for that event's handlers; a handler firing on the draining thread takes the lock
/// it already holds.
/// </summary>
public sealed class EventPool<T> where T : BaseEventArgs
{
    private readonly GameFrameworkMultiDictionary<int, EventHandler<T>> m_EventHandlers = new();

    // The handler range of each id, indexed by id (ids are small counters), so delivery skips hashing; refreshed
    // from m_EventHandlers whenever an id's handlers change. Ids outside it are looked up in the map.
    private GameFrameworkLinkedListRange<EventHandler<T>>[] m_RangeById = [];

    // Fired events wait in m_Events, a ring of m_EventCount entries from m_EventHead whose length is a power of
    // two, under m_EventsGate. m_LockOwner is the managed id of the thread holding the gate while it drains (0
    // otherwise): only that thread can read its own id there, so it alone passes the gate again.
    private SpinGate m_EventsGate;
    private int m_LockOwner;
    private Event[] m_Events = new Event[64];
    private int m_EventHead;
    private int m_EventCount;

    // The cursor of each delivery in progress (the node of the next handler to call, or null), innermost last.
    // Deliveries nest only through FireNow inside a handler, so a stack indexed by depth serves as the map from
    // event to cursor without hashing on the delivery path. Each depth's cursor is an object made once: a
    // delivery holds on to its own while a nested one grows the stack.
    private Cursor?[] m_CachedNodes = new Cursor?[4];
    private int m_Depth;

    private readonly EventPoolMode m_EventPoolMode;
    private EventHandler<T>? m_DefaultHandler;

    public EventPool(EventPoolMode mode)
    {
        m_EventPoolMode = mode;
    }

    /// <summary>Number of ids that have handlers.</summary>
    public int EventHandlerCount => m_EventHandlers.Count;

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

    public int Count(int id) => m_EventHandlers.TryGetValue(id, out var range) ? range.Count : 0;

    public bool Check(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        return m_EventHandlers.Contains(id, handler);
    }

    public void Subscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        if (!m_EventHandlers.Contains(id))
        {
            m_EventHandlers.Add(id, handler);
            RefreshRange(id);
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowMultiHandler) != EventPoolMode.AllowMultiHandler)
        {
            throw new InvalidOperationException($"Event '{id}' not allow multi handler.");
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowDuplicateHandler) != EventPoolMode.AllowDuplicateHandler
                 && Check(id, handler))
        {
            throw new InvalidOperationException($"Event '{id}' not allow duplicate handler.");
        }
        else
        {
            m_EventHandlers.Add(id, handler);
            RefreshRange(id);
        }
    }

    private const int MaxIndexedId = 1 << 16;

    private void RefreshRange(int id)
    {
        if (id < 0 || id >= MaxIndexedId)
        {
            return;
        }

        if (id >= m_RangeById.Length)
        {
            Array.Resize(ref m_RangeById, Math.Max(id + 1, m_RangeById.Length * 2));
        }

        m_RangeById[id] = m_EventHandlers.TryGetValue(id, out var range) ? range : default;
    }

    private bool TryGetRange(int id, out GameFrameworkLinkedListRange<EventHandler<T>> range)
    {
        var ranges = m_RangeById;
        if ((uint)id < (uint)ranges.Length)
        {
            range = ranges[id];
            return range.First is not null;
        }

        return m_EventHandlers.TryGetValue(id, out range);
    }

    public void Unsubscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        // A delivery about to call this handler moves on to the one after it.
        for (var i = 0; i < m_Depth; i++)
        {
            var cursor = m_CachedNodes[i]!;
            if (cursor.Node is { } node && node.Value == handler)
            {
                cursor.Node = node.Next;
            }
        }

        if (!m_EventHandlers.Remove(id, handler))
        {
            throw new InvalidOperationException($"Event '{id}' not exists specified handler.");
        }

        RefreshRange(id);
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

        // Free slots are empty, so a sender of null (most events) costs no store.
        ref var slot = ref m_Events[(m_EventHead + m_EventCount) & (m_Events.Length - 1)];
        slot.EventArgs = e;
        if (sender is not null)
        {
            slot.Sender = sender;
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

        // One protected region for the whole drain (the lock is let go and taken again between events, where
        // nothing can fail), so delivering an event pays for no handler frame of its own.
        m_EventsGate.Enter();
        m_LockOwner = me;
        try
        {
            while (TryDeliverNext())
            {
                m_LockOwner = 0;
                m_EventsGate.Exit();
                m_EventsGate.Enter();
                m_LockOwner = me;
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
        var next = slot;
        slot = default;
        m_EventHead = (m_EventHead + 1) & (m_Events.Length - 1);
        m_EventCount--;
        HandleEvent(next.Sender, next.EventArgs);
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

        m_EventsGate.Enter();
        return true;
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
        m_EventHandlers.Clear();
        m_RangeById = [];
        Array.Clear(m_CachedNodes);
        m_Depth = 0;
        m_DefaultHandler = null;
    }

    // A handler that throws leaves its delivery's cursor and depth behind; FireNow and the drain, which catch on
    // their way out, unwind them, so this path runs without a protected region of its own.
    private void HandleEvent(object? sender, T e)
    {
        var noHandlerException = false;
        if (TryGetRange(e.Id, out var range))
        {
            var depth = m_Depth;
            if (depth == m_CachedNodes.Length)
            {
                Array.Resize(ref m_CachedNodes, depth * 2);
            }

            var cursor = m_CachedNodes[depth] ??= new Cursor();
            m_Depth = depth + 1;
            var current = range.First;
            var terminal = range.Terminal;
            while (current is not null && current != terminal)
            {
                var next = current.Next;
                cursor.Node = next != terminal ? next : null;
                current.Value(sender, e);
                current = cursor.Node;
            }

            cursor.Node = null;
            m_Depth = depth;
        }
        else if (m_DefaultHandler is not null)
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

    /// <summary>Forgets the cursors of deliveries a handler's exception cut short, down to <paramref name="depth"/>.</summary>
    private void UnwindTo(int depth)
    {
        for (var i = depth; i < m_Depth; i++)
        {
            m_CachedNodes[i]!.Node = null;
        }

        m_Depth = depth;
    }

    /// <summary>The node of the next handler one delivery will call.</summary>
    private sealed class Cursor
    {
        public LinkedListNode<EventHandler<T>>? Node;
    }

    /// <summary>A queued event: its sender and arguments, held by value so queuing allocates nothing.</summary>
    private struct Event
    {
        public object? Sender;

        public T EventArgs;
    }
}
