namespace Corvale.Game.Kernel;

public static partial class ReferencePool
{
    /// <summary>The free objects and counters of one type, under one gate.</summary>
    private sealed class ReferenceCollection
    {
        // Held as objects: storing into an array of an interface type checks the cast on every store, and only
        // objects of exactly m_ReferenceType ever come in.
        private readonly Queue<object> m_References;
        // Every critical section below only touches the queue and the counters; nothing calls out while it is held.
        private SpinGate m_Gate;
        private readonly Type m_ReferenceType;
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType, int generation)
        {
            m_References = new Queue<object>();
            m_ReferenceType = referenceType;
            Generation = generation;
        }

        public Type ReferenceType => m_ReferenceType;

        /// <summary>The pool's generation when this collection was made; a later one means the pool forgot it.</summary>
        public int Generation { get; }

        public ReferencePoolInfo GetInfo()
        {
            m_Gate.Enter();
            try
            {
                return new ReferencePoolInfo(m_ReferenceType, m_References.Count, m_UsingReferenceCount,
                    m_AcquireReferenceCount, m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        public T Acquire<T>() where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }

            m_Gate.Enter();
            try
            {
                m_UsingReferenceCount++;
                m_AcquireReferenceCount++;
                if (m_References.Count > 0)
                {
                    return (T)m_References.Dequeue();
                }

                m_AddReferenceCount++;
            }
            finally
            {
                m_Gate.Exit();
            }

            return new T();
        }

        public IReference Acquire()
        {
            m_Gate.Enter();
            try
            {
                m_UsingReferenceCount++;
                m_AcquireReferenceCount++;
                if (m_References.Count > 0)
                {
                    return (IReference)m_References.Dequeue();
                }

                m_AddReferenceCount++;
            }
            finally
            {
                m_Gate.Exit();
            }

            return (IReference)Activator.CreateInstance(m_ReferenceType, nonPublic: true)!;
        }

        public void Release(IReference reference)
        {
            reference.Clear();
            if (reference is BaseEventArgs e && e.PoolHome != this)
            {
                e.PoolHome = this;
            }

            m_Gate.Enter();
            try
            {
                if (m_EnableStrictCheck && IsQueued(reference))
                {
                    throw new InvalidOperationException("The reference has been released.");
                }

                m_References.Enqueue(reference);
                m_ReleaseReferenceCount++;
                m_UsingReferenceCount--;
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        public void Add<T>(int count) where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }

            var made = new IReference[Math.Max(count, 0)];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = new T();
            }

            Enqueue(made, count);
        }

        public void Add(int count)
        {
            var made = new IReference[Math.Max(count, 0)];
            for (var i = 0; i < made.Length; i++)
            {
                made[i] = (IReference)Activator.CreateInstance(m_ReferenceType, nonPublic: true)!;
            }

            Enqueue(made, count);
        }

        // Constructors run before the gate is taken: they are outside code and may use the pool themselves.
        private void Enqueue(IReference[] made, int count)
        {
            m_Gate.Enter();
            try
            {
                m_AddReferenceCount += count;
                foreach (var reference in made)
                {
                    m_References.Enqueue(reference);
                }
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        // Identity, not Equals: the question is whether this very object is already free.
        private bool IsQueued(IReference reference)
        {
            foreach (var queued in m_References)
            {
                if (ReferenceEquals(queued, reference))
                {
                    return true;
                }
            }

            return false;
        }

        public void Remove(int count)
        {
            m_Gate.Enter();
            try
            {
                if (count > m_References.Count)
                {
                    count = m_References.Count;
                }

                m_RemoveReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Dequeue();
                }
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        public void RemoveAll()
        {
            m_Gate.Enter();
            try
            {
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
            finally
            {
                m_Gate.Exit();
            }
        }
    }
}
