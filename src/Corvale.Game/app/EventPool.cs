namespace Corvale.Game;

/// <summary>
/// Handlers per event id and a queue of fired events. <see cref="Fire"/> may be called from any thread; everything
/// else runs on the main thread. Arguments and queue nodes come from <see cref="ReferencePool"/> and go back after
/// delivery, so nothing allocates once the pools are warm.
/// </summary>
public sealed class EventPool<T> where T : BaseEventArgs
{
    private readonly GameFrameworkMultiDictionary<int, EventHandler<T>> m_EventHandlers = new();
    private readonly Queue<Event> m_Events = new();
    private readonly Dictionary<T, LinkedListNode<EventHandler<T>>?> m_CachedNodes = [];
    private readonly Dictionary<T, LinkedListNode<EventHandler<T>>?> m_TempNodes = [];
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
            lock (m_Events)
            {
                return m_Events.Count;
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
        }
    }

    public void Unsubscribe(int id, EventHandler<T> handler)
    {
        if (handler is null)
        {
            throw new InvalidOperationException("Event handler is invalid.");
        }

        if (m_CachedNodes.Count > 0)
        {
            // A delivery about to call this handler moves on to the one after it.
            foreach (var cached in m_CachedNodes)
            {
                if (cached.Value is not null && cached.Value.Value == handler)
                {
                    m_TempNodes.Add(cached.Key, cached.Value.Next);
                }
            }

            if (m_TempNodes.Count > 0)
            {
                foreach (var temp in m_TempNodes)
                {
                    m_CachedNodes[temp.Key] = temp.Value;
                }

                m_TempNodes.Clear();
            }
        }

        if (!m_EventHandlers.Remove(id, handler))
        {
            throw new InvalidOperationException($"Event '{id}' not exists specified handler.");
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

        var node = Event.Create(sender, e);
        lock (m_Events)
        {
            m_Events.Enqueue(node);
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
    /// Delivers every queued event, including those queued while this runs. Each event is taken off the queue
    /// under the lock and delivered after releasing it, so a thread firing meanwhile never waits on a handler.
    /// A handler that throws ends the drain; the events behind it stay queued.
    /// </summary>
    public void Update()
    {
        while (true)
        {
            Event node;
            lock (m_Events)
            {
                if (m_Events.Count == 0)
                {
                    return;
                }

                node = m_Events.Dequeue();
            }

            HandleEvent(node.Sender, node.EventArgs);
            ReferencePool.Release(node);
        }
    }

    public void Clear()
    {
        lock (m_Events)
        {
            m_Events.Clear();
        }
    }

    public void Shutdown()
    {
        Clear();
        m_EventHandlers.Clear();
        m_CachedNodes.Clear();
        m_TempNodes.Clear();
        m_DefaultHandler = null;
    }

    private void HandleEvent(object? sender, T e)
    {
        var noHandlerException = false;
        if (m_EventHandlers.TryGetValue(e.Id, out var range))
        {
            var current = range.First;
            while (current is not null && current != range.Terminal)
            {
                m_CachedNodes[e] = current.Next != range.Terminal ? current.Next : null;
                current.Value(sender, e);
                current = m_CachedNodes[e];
            }

            m_CachedNodes.Remove(e);
        }
        else if (m_DefaultHandler is not null)
        {
            m_DefaultHandler(sender, e);
        }
        else if ((m_EventPoolMode & EventPoolMode.AllowNoHandler) == 0)
        {
            noHandlerException = true;
        }

        ReferencePool.Release(e);

        if (noHandlerException)
        {
            throw new InvalidOperationException($"Event '{e.Id}' not allow no handler.");
        }
    }

    /// <summary>A queued event: its sender and arguments.</summary>
    private sealed class Event : IReference
    {
        private object? m_Sender;
        private T? m_EventArgs;

        public object? Sender => m_Sender;

        public T EventArgs => m_EventArgs!;

        public static Event Create(object? sender, T e)
        {
            var node = ReferencePool.Acquire<Event>();
            node.m_Sender = sender;
            node.m_EventArgs = e;
            return node;
        }

        public void Clear()
        {
            m_Sender = null;
            m_EventArgs = null;
        }
    }
}
