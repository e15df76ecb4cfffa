/*
 * Wraps a LinkedList and a queue of spare nodes. Insertions by value take a node from the queue
 * when there is one, and removals empty the node and put it back. A node must therefore be
 * detached from the list before it is reused. Callers must drop a node reference once the node is
 * removed, because a later insertion may give the same object a new value and place.
 */
using System.Collections;

namespace Corvale.Game.Kernel;

/// <summary>
/// A doubly linked list that recycles its nodes: removed nodes are kept and reused by later insertions, so a
/// list whose size stays bounded stops allocating.
/// </summary>
public sealed class GameFrameworkLinkedList<T> : ICollection<T>, ICollection
{
    private readonly LinkedList<T> m_LinkedList = new();
    private readonly Queue<LinkedListNode<T>> m_CachedNodes = new();

    public int Count => m_LinkedList.Count;

    /// <summary>
    /// Spare nodes waiting for reuse; after three removals and two insertions by value, one more is
    /// left than before.
    /// </summary>
    public int CachedNodeCount => m_CachedNodes.Count;

    public LinkedListNode<T>? First => m_LinkedList.First;

    public LinkedListNode<T>? Last => m_LinkedList.Last;

    public bool IsReadOnly => ((ICollection<T>)m_LinkedList).IsReadOnly;

    public object SyncRoot => ((ICollection)m_LinkedList).SyncRoot;

    public bool IsSynchronized => ((ICollection)m_LinkedList).IsSynchronized;

    public LinkedListNode<T> AddAfter(LinkedListNode<T> node, T value)
    {
        var newNode = AcquireNode(value);
        m_LinkedList.AddAfter(node, newNode);
        return newNode;
    }

    /// <summary>
    /// Inserts the caller's own node, which must not belong to a list. The queue is not used here,
    /// but the node joins it once removed.
    /// </summary>
    public void AddAfter(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddAfter(node, newNode);

    public LinkedListNode<T> AddBefore(LinkedListNode<T> node, T value)
    {
        var newNode = AcquireNode(value);
        m_LinkedList.AddBefore(node, newNode);
        return newNode;
    }

    public void AddBefore(LinkedListNode<T> node, LinkedListNode<T> newNode) => m_LinkedList.AddBefore(node, newNode);

    public LinkedListNode<T> AddFirst(T value)
    {
        var node = AcquireNode(value);
        m_LinkedList.AddFirst(node);
        return node;
    }

    public void AddFirst(LinkedListNode<T> node) => m_LinkedList.AddFirst(node);

    public LinkedListNode<T> AddLast(T value)
    {
        var node = AcquireNode(value);
        m_LinkedList.AddLast(node);
        return node;
    }

    public void AddLast(LinkedListNode<T> node) => m_LinkedList.AddLast(node);

    public void Clear()
    {
        var current = m_LinkedList.First;
        while (current is not null)
        {
            var next = current.Next;
            // Nodes enter the queue while still linked, since releasing only resets the value;
            // that is why Next stays usable during this walk.
            ReleaseNode(current);
            current = next;
        }

        // Detaches the nodes just queued. Without it the next insertion would take a node that
        // still belongs to a list, and LinkedList would throw.
        m_LinkedList.Clear();
    }

    /// <summary>
    /// Lets the spare nodes be collected; the values in the list are untouched.
    /// </summary>
    public void ClearCachedNodes() => m_CachedNodes.Clear();

    public bool Contains(T value) => m_LinkedList.Contains(value);

    public void CopyTo(T[] array, int index) => m_LinkedList.CopyTo(array, index);

    public void CopyTo(Array array, int index) => ((ICollection)m_LinkedList).CopyTo(array, index);

    public LinkedListNode<T>? Find(T value) => m_LinkedList.Find(value);

    public LinkedListNode<T>? FindLast(T value) => m_LinkedList.FindLast(value);

    /// <summary>
    /// Searches from the front and removes only the first equal value; false when there is none.
    /// </summary>
    public bool Remove(T value)
    {
        var node = m_LinkedList.Find(value);
        if (node is null)
        {
            return false;
        }

        m_LinkedList.Remove(node);
        ReleaseNode(node);
        return true;
    }

    public void Remove(LinkedListNode<T> node)
    {
        // Must come before the release: for a node of another list this throws, so a foreign node
        // never reaches the queue.
        m_LinkedList.Remove(node);
        ReleaseNode(node);
    }

    public void RemoveFirst()
    {
        // The node is fetched first because LinkedList.RemoveFirst does not return it. An empty
        // list throws.
        var first = m_LinkedList.First ?? throw new InvalidOperationException("First is invalid.");
        m_LinkedList.RemoveFirst();
        ReleaseNode(first);
    }

    public void RemoveLast()
    {
        var last = m_LinkedList.Last ?? throw new InvalidOperationException("Last is invalid.");
        m_LinkedList.RemoveLast();
        ReleaseNode(last);
    }

    /// <summary>
    /// Returns a struct, so foreach over the concrete type allocates no enumerator. Adding or
    /// removing during the loop makes the next MoveNext throw.
    /// </summary>
    public Enumerator GetEnumerator() => new(m_LinkedList);

    void ICollection<T>.Add(T value) => AddLast(value);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    /// <summary>
    /// Reuses the node that has waited longest, and allocates only when the queue is empty.
    /// </summary>
    private LinkedListNode<T> AcquireNode(T value)
    {
        if (m_CachedNodes.Count > 0)
        {
            var node = m_CachedNodes.Dequeue();
            node.Value = value;
            return node;
        }

        return new LinkedListNode<T>(value);
    }

    private void ReleaseNode(LinkedListNode<T> node)
    {
        // Clears the value so that a waiting node does not keep a removed object alive.
        node.Value = default!;
        m_CachedNodes.Enqueue(node);
    }

    public struct Enumerator : IEnumerator<T>
    {
        /// <summary>
        /// Not readonly: this is a mutable struct, and MoveNext on a readonly field would advance a
        /// copy.
        /// </summary>
        private LinkedList<T>.Enumerator m_Enumerator;

        internal Enumerator(LinkedList<T>? linkedList)
        {
            if (linkedList is null)
            {
                throw new InvalidOperationException("Linked list is invalid.");
            }

            m_Enumerator = linkedList.GetEnumerator();
        }

        public readonly T Current => m_Enumerator.Current;

        readonly object? IEnumerator.Current => Current;

        public void Dispose() => m_Enumerator.Dispose();

        public bool MoveNext() => m_Enumerator.MoveNext();

        void IEnumerator.Reset() => ((IEnumerator<T>)m_Enumerator).Reset();
    }
}
