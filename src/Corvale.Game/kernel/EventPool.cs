namespace Corvale.Game.Kernel;

/// <summary>
/// Handlers per event id and a queue of fired events. <see cref="Fire"/> may be called from any thread; everything
/// else runs on the main thread. Arguments come from <see cref="ReferencePool"/> and go back after delivery, queue
/// entries are values and handler-list nodes are recycled, so nothing allocates once the pools are warm.
/// </summary>
public sealed class EventPool<T> where T : BaseEventArgs
{
    private readonly GameFrameworkMultiDictionary<int, EventHandler<T>> m_EventHandlers = new();

    // The handler range of each id, indexed by id (ids are small counters), so delivery skips hashing; refreshed
    // from m_EventHandlers whenever an id's handlers change. Ids outside it are looked up in the map.
    private GameFrameworkLinkedListRange<EventHandler<T>>[] m_RangeById = [];

    // Fired events wait in m_Events (under m_EventsGate); the drain swaps the whole queue out in one go and
    // delivers from m_Draining, so a frame's events cost one gate to take, not one each.
    private SpinGate m_EventsGate;
    private Queue<Event> m_Events = new();
    private Queue<Event> m_Draining = new();

    // The cursor of each delivery in progress (the node of the next handler to call, or null), innermost last.
    // Deliveries nest only through FireNow inside a handler, so a stack indexed by depth serves as the map from
    // event to cursor without hashing on the delivery path.
    private Cursor[] m_CachedNodes = new Cursor[4];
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
            m_EventsGate.Enter();
            try
            {
                return m_Events.Count + m_Draining.Count;
            }
            finally
            {
                m_EventsGate.Exit();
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
            var cursor = m_CachedNodes[i].Node;
            if (cursor is not null && cursor.Value == handler)
            {
                m_CachedNodes[i].Node = cursor.Next;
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

        m_EventsGate.Enter();
        try
        {
            m_Events.Enqueue(new Event(sender, e));
        }
        finally
        {
            m_EventsGate.Exit();
        }
    }

    /// <summary>Delivers the event to its handlers before returning.</summary>
    public void FireNow(object? sender, T e)
    {
        if (e is null)
        {
            throw new InvalidOperationException("Event is invalid.");
        }

        HandleEvent(sender, e);
    }

    /// <summary>
    /// Delivers every queued event, including those queued while this runs, after the ones already queued.
    /// Events are taken off the queue under its lock and delivered after releasing it, so a thread firing
    /// meanwhile never waits for a handler. A handler that throws ends the drain; the events behind it stay
    /// queued for the next one.
    /// </summary>
    public void Update()
    {
        while (true)
        {
            if (m_Draining.Count == 0)
            {
                m_EventsGate.Enter();
                try
                {
                    if (m_Events.Count == 0)
                    {
                        return;
                    }

                    (m_Events, m_Draining) = (m_Draining, m_Events);
                }
                finally
                {
                    m_EventsGate.Exit();
                }
            }

            var next = m_Draining.Dequeue();
            HandleEvent(next.Sender, next.EventArgs);
        }
    }

    public void Clear()
    {
        m_EventsGate.Enter();
        try
        {
            m_Events.Clear();
            m_Draining.Clear();
        }
        finally
        {
            m_EventsGate.Exit();
        }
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

            m_Depth = depth + 1;
            try
            {
                var current = range.First;
                while (current is not null && current != range.Terminal)
                {
                    m_CachedNodes[depth].Node = current.Next != range.Terminal ? current.Next : null;
                    current.Value(sender, e);
                    current = m_CachedNodes[depth].Node;
                }
            }
            finally
            {
                m_CachedNodes[depth].Node = null;
                m_Depth = depth;
            }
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

    /// <summary>The node of the next handler one delivery will call; a struct so that writing it is a plain store.</summary>
    private struct Cursor
    {
        public LinkedListNode<EventHandler<T>>? Node;
    }

    /// <summary>A queued event: its sender and arguments, held by value so queuing allocates nothing.</summary>
    private readonly struct Event(object? sender, T eventArgs)
    {
        public object? Sender { get; } = sender;

        public T EventArgs { get; } = eventArgs;
    }
}
