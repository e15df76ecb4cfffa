using System.Diagnostics.CodeAnalysis;

namespace Corvale.Game.Kernel;

public static partial class ReferencePool
{
    /// <summary>The free objects and counters of one type, under one gate.</summary>
    private sealed class ReferenceCollection
    {
        // The free objects, oldest first: a ring of m_Count slots from m_Head, its length a power of two. Slots are
        // structs so that a store is a plain reference write, with none of the covariance check an object array
        // pays; only objects of exactly m_ReferenceType ever come in.
        private Slot[] m_References = new Slot[16];
        private int m_Head;
        private int m_Count;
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
                return new ReferencePoolInfo(m_ReferenceType, m_Count, m_UsingReferenceCount,
                    m_AcquireReferenceCount, m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        /// <summary>
        /// Counts a hand-out and takes the oldest free object, or null when there is none (counted as made; the
        /// caller makes it, outside the gate).
        /// </summary>
        public object? Take()
        {
            // No try/finally on this path and in Put: nothing between entering and leaving the gate can fail but
            // growing the ring, which lets go of the gate itself when it fails.
            m_Gate.Enter();
            m_UsingReferenceCount++;
            m_AcquireReferenceCount++;
            if (m_Count == 0)
            {
                m_AddReferenceCount++;
                m_Gate.Exit();
                return null;
            }

            ref var slot = ref m_References[m_Head];
            var free = slot.Reference;
            slot.Reference = null;
            m_Head = (m_Head + 1) & (m_References.Length - 1);
            m_Count--;
            m_Gate.Exit();
            return free;
        }

        public IReference Acquire() => (IReference?)Take() ?? Make();

        [UnconditionalSuppressMessage("Trimming", "IL2077", Justification = "Every reference type keeps its constructors by the annotation of IReference.")]
        private IReference Make() => (IReference)Activator.CreateInstance(m_ReferenceType, nonPublic: true)!;

        public void Release(IReference reference)
        {
            reference.Clear();
            if (reference is BaseEventArgs e && e.PoolHome != this)
            {
                e.PoolHome = this;
            }

            Put(reference);
        }

        /// <summary>Queues an object that has been cleared already.</summary>
        public void Put(object reference)
        {
            m_Gate.Enter();
            if (m_EnableStrictCheck && IsQueued(reference))
            {
                m_Gate.Exit();
                throw new InvalidOperationException("The reference has been released.");
            }

            if (m_Count == m_References.Length)
            {
                Grow();
            }

            m_References[(m_Head + m_Count) & (m_References.Length - 1)].Reference = reference;
            m_Count++;
            m_ReleaseReferenceCount++;
            m_UsingReferenceCount--;
            m_Gate.Exit();
        }

        // Under the gate; lets go of it when the larger ring cannot be had.
        private void Grow()
        {
            Slot[] grown;
            try
            {
                grown = new Slot[m_References.Length * 2];
            }
            catch
            {
                m_Gate.Exit();
                throw;
            }

            for (var i = 0; i < m_Count; i++)
            {
                grown[i] = m_References[(m_Head + i) & (m_References.Length - 1)];
            }

            m_References = grown;
            m_Head = 0;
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
                made[i] = Make();
            }

            Enqueue(made, count);
        }

        // Constructors run before the gate is taken: they are outside code and may use the pool themselves.
        private void Enqueue(IReference[] made, int count)
        {
            m_Gate.Enter();
            m_AddReferenceCount += count;
            foreach (var reference in made)
            {
                if (m_Count == m_References.Length)
                {
                    Grow();
                }

                m_References[(m_Head + m_Count) & (m_References.Length - 1)].Reference = reference;
                m_Count++;
            }

            m_Gate.Exit();
        }

        // Identity, not Equals: the question is whether this very object is already free.
        private bool IsQueued(object reference)
        {
            for (var i = 0; i < m_Count; i++)
            {
                if (ReferenceEquals(m_References[(m_Head + i) & (m_References.Length - 1)].Reference, reference))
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
                if (count > m_Count)
                {
                    count = m_Count;
                }

                m_RemoveReferenceCount += count;
                while (count-- > 0)
                {
                    m_References[m_Head].Reference = null;
                    m_Head = (m_Head + 1) & (m_References.Length - 1);
                    m_Count--;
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
                m_RemoveReferenceCount += m_Count;
                Array.Clear(m_References);
                (m_Head, m_Count) = (0, 0);
            }
            finally
            {
                m_Gate.Exit();
            }
        }

        private struct Slot
        {
            public object? Reference;
        }
    }
}
