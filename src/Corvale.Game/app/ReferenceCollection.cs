/*
 * Keeps free instances of one type in a first-in, first-out queue so that they can be reused
 * instead of built anew. Acquire takes one from the queue or creates it, Release clears an object
 * and queues it again, and Add and Remove change the stock without handing anything out. The
 * counters change under the same lock as the queue, so GetInfo returns figures that belong
 * together.
 */
namespace Corvale.Game;

public static partial class ReferencePool
{
    /// <summary>The free objects and counters of one type, under one lock.</summary>
    private sealed class ReferenceCollection
    {
        private readonly Queue<IReference> m_References;
        private readonly Lock m_Lock = new();
        private readonly Type m_ReferenceType;
        private int m_UsingReferenceCount;
        private int m_AcquireReferenceCount;
        private int m_ReleaseReferenceCount;
        /// <summary>
        /// Counts objects created, whether by Add or by an Acquire that found the queue empty.
        /// </summary>
        private int m_AddReferenceCount;
        private int m_RemoveReferenceCount;

        public ReferenceCollection(Type referenceType)
        {
            m_References = new Queue<IReference>();
            m_ReferenceType = referenceType;
        }

        public Type ReferenceType => m_ReferenceType;

        public ReferencePoolInfo GetInfo()
        {
            lock (m_Lock)
            {
                return new ReferencePoolInfo(m_ReferenceType, m_References.Count, m_UsingReferenceCount,
                    m_AcquireReferenceCount, m_ReleaseReferenceCount, m_AddReferenceCount, m_RemoveReferenceCount);
            }
        }

        public T Acquire<T>() where T : class, IReference, new()
        {
            // The match must be exact: a type derived from m_ReferenceType is refused too.
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }

            lock (m_Lock)
            {
                m_UsingReferenceCount++;
                m_AcquireReferenceCount++;
                if (m_References.Count > 0)
                {
                    return (T)m_References.Dequeue();
                }

                // From a new collection, Acquire, Release, Acquire leaves this at 1 and the
                // acquire count at 2, because the second call reuses the first object.
                m_AddReferenceCount++;
            }

            // Built after the lock is left, so a slow constructor does not hold up other threads.
            return new T();
        }

        public IReference Acquire()
        {
            lock (m_Lock)
            {
                m_UsingReferenceCount++;
                m_AcquireReferenceCount++;
                if (m_References.Count > 0)
                {
                    return m_References.Dequeue();
                }

                m_AddReferenceCount++;
            }

            // nonPublic lets a type with a private parameterless constructor be pooled; a class
            // with no parameterless constructor throws here.
            return (IReference)Activator.CreateInstance(m_ReferenceType, nonPublic: true)!;
        }

        public void Release(IReference reference)
        {
            // Clearing comes before queueing, so no other thread can acquire the object while it
            // still holds its old state.
            reference.Clear();
            lock (m_Lock)
            {
                // Contains walks the queue, so a strict release costs more the more objects are
                // free.
                if (m_EnableStrictCheck && m_References.Contains(reference))
                {
                    throw new InvalidOperationException("The reference has been released.");
                }

                m_References.Enqueue(reference);
                m_ReleaseReferenceCount++;
                m_UsingReferenceCount--;
            }
        }

        public void Add<T>(int count) where T : class, IReference, new()
        {
            if (typeof(T) != m_ReferenceType)
            {
                throw new InvalidOperationException("Type is invalid.");
            }

            lock (m_Lock)
            {
                // Counted before the loop, which runs count down.
                m_AddReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Enqueue(new T());
                }
            }
        }

        public void Add(int count)
        {
            lock (m_Lock)
            {
                m_AddReferenceCount += count;
                while (count-- > 0)
                {
                    m_References.Enqueue((IReference)Activator.CreateInstance(m_ReferenceType, nonPublic: true)!);
                }
            }
        }

        public void Remove(int count)
        {
            lock (m_Lock)
            {
                // Limits the request to what is free: with 5 queued, Remove(8) drops 5 and counts
                // 5.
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
        }

        public void RemoveAll()
        {
            lock (m_Lock)
            {
                // Must be read before Clear, which sets Count to zero.
                m_RemoveReferenceCount += m_References.Count;
                m_References.Clear();
            }
        }
    }
}
