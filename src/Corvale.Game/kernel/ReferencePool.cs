using System.Runtime.CompilerServices;

namespace Corvale.Game.Kernel;

/// <summary>
/// Pools of reusable objects, one per exact runtime type. Free objects are handed out oldest first and are
/// never freed by the pool itself. Safe to use from any thread.
/// </summary>
public static partial class ReferencePool
{
    // Runtime types are unique objects, so identity is the right and cheapest comparison.
    private static readonly Dictionary<Type, ReferenceCollection> s_ReferenceCollections = new(ReferenceEqualityComparer.Instance);

    // A copy of the map for lock-free lookups on the hot path; replaced (never changed) under the map's lock.
    private static volatile Dictionary<Type, ReferenceCollection> s_Snapshot = new(ReferenceEqualityComparer.Instance);
    private static bool m_EnableStrictCheck;

    static ReferencePool() => ResettableState.Register(static () => m_EnableStrictCheck = false);

    // Bumped by ClearAll so that the per-type shortcut below never hands out a forgotten collection.
    private static int s_Generation;

    /// <summary>Extra checks on types and double releases; off unless someone turns it on.</summary>
    public static bool EnableStrictCheck
    {
        get => m_EnableStrictCheck;
        set => m_EnableStrictCheck = value;
    }

    public static int Count
    {
        get
        {
            lock (s_ReferenceCollections)
            {
                return s_ReferenceCollections.Count;
            }
        }
    }

    public static ReferencePoolInfo[] GetAllReferencePoolInfos()
    {
        lock (s_ReferenceCollections)
        {
            var infos = new ReferencePoolInfo[s_ReferenceCollections.Count];
            var i = 0;
            foreach (var collection in s_ReferenceCollections.Values)
            {
                infos[i++] = collection.GetInfo();
            }

            return infos;
        }
    }

    public static void ClearAll()
    {
        lock (s_ReferenceCollections)
        {
            foreach (var collection in s_ReferenceCollections.Values)
            {
                collection.RemoveAll();
            }

            s_ReferenceCollections.Clear();
            s_Snapshot = new Dictionary<Type, ReferenceCollection>(ReferenceEqualityComparer.Instance);
            Interlocked.Increment(ref s_Generation);
        }
    }

    // Inlined into each event class's Create, where T is exact, so the per-type shortcut is a direct static read.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static T Acquire<T>() where T : class, IReference, new()
    {
        var collection = TypeCache<T>.Get();
        if (typeof(T) != collection.ReferenceType)
        {
            throw new InvalidOperationException("Type is invalid.");
        }

        return collection.Take() is { } free ? (T)free : new T();
    }

    public static IReference Acquire(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        return GetReferenceCollection(referenceType).Acquire();
    }

    public static void Release(IReference reference)
    {
        if (reference is null)
        {
            throw new InvalidOperationException("Reference is invalid.");
        }

        var referenceType = reference.GetType();
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Release(reference);
    }

    /// <summary>
    /// Release of delivered event arguments: the collection they came from is remembered on them, so the lookup
    /// by runtime type is skipped while that collection is still the pool's.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static void ReleaseEvent(BaseEventArgs e)
    {
        if (e.PoolHome is ReferenceCollection home && home.Generation == Volatile.Read(ref s_Generation))
        {
            InternalCheckReferenceType(home.ReferenceType);
            e.Clear();
            home.Put(e);
            return;
        }

        Release((IReference)e);
    }

    /// <summary>Release of an object whose static type is its exact type: skips the lookup by runtime type.</summary>
    internal static void Release<T>(T reference) where T : class, IReference
    {
        if (reference is null)
        {
            throw new InvalidOperationException("Reference is invalid.");
        }

        if (reference.GetType() != typeof(T))
        {
            Release((IReference)reference);
            return;
        }

        InternalCheckReferenceType(typeof(T));
        TypeCache<T>.Get().Release(reference);
    }

    public static void Add<T>(int count) where T : class, IReference, new() => TypeCache<T>.Get().Add<T>(count);

    public static void Add(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Add(count);
    }

    public static void Remove<T>(int count) where T : class, IReference => GetReferenceCollection(typeof(T)).Remove(count);

    public static void Remove(Type referenceType, int count)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).Remove(count);
    }

    public static void RemoveAll<T>() where T : class, IReference => GetReferenceCollection(typeof(T)).RemoveAll();

    public static void RemoveAll(Type referenceType)
    {
        InternalCheckReferenceType(referenceType);
        GetReferenceCollection(referenceType).RemoveAll();
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void InternalCheckReferenceType(Type referenceType)
    {
        if (m_EnableStrictCheck)
        {
            StrictCheckReferenceType(referenceType);
        }
    }

    private static void StrictCheckReferenceType(Type referenceType)
    {
        if (referenceType is null)
        {
            throw new InvalidOperationException("Reference type is invalid.");
        }

        if (!referenceType.IsClass || referenceType.IsAbstract)
        {
            throw new InvalidOperationException("Reference type is not a non-abstract class type.");
        }

        if (!typeof(IReference).IsAssignableFrom(referenceType))
        {
            throw new InvalidOperationException($"Reference type '{referenceType.FullName}' is invalid.");
        }
    }

    private static ReferenceCollection GetReferenceCollection(Type referenceType)
    {
        if (referenceType is null)
        {
            throw new InvalidOperationException("ReferenceType is invalid.");
        }

        if (s_Snapshot.TryGetValue(referenceType, out var known))
        {
            return known;
        }

        lock (s_ReferenceCollections)
        {
            if (!s_ReferenceCollections.TryGetValue(referenceType, out var collection))
            {
                collection = new ReferenceCollection(referenceType, s_Generation);
                s_ReferenceCollections.Add(referenceType, collection);
                s_Snapshot = new Dictionary<Type, ReferenceCollection>(s_ReferenceCollections, ReferenceEqualityComparer.Instance);
            }

            return collection;
        }
    }

    /// <summary>The collection of T, remembered per type so that the hot path skips the map's lock.</summary>
    private static class TypeCache<T> where T : class, IReference
    {
        // The collection and the generation it belongs to travel in one object: read as two fields, a reader
        // could pair a new generation with a collection ClearAll had already forgotten.
        private sealed class Entry(ReferenceCollection collection, int generation)
        {
            public readonly ReferenceCollection Collection = collection;
            public readonly int Generation = generation;
        }

        private static Entry? s_Entry;

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public static ReferenceCollection Get()
        {
            var entry = Volatile.Read(ref s_Entry);
            if (entry is not null && entry.Generation == Volatile.Read(ref s_Generation))
            {
                return entry.Collection;
            }

            return Refresh();
        }

        private static ReferenceCollection Refresh()
        {
            lock (s_ReferenceCollections)
            {
                var collection = GetReferenceCollection(typeof(T));
                Volatile.Write(ref s_Entry, new Entry(collection, s_Generation));
                return collection;
            }
        }
    }
}
