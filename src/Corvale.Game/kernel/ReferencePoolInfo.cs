/*
 * Carries one collection's counts out of the pool as an immutable value;
 * ReferenceCollection.GetInfo fills it while holding that collection's gate, so the numbers agree
 * with one another but don't follow later changes.
 */
namespace Corvale.Game.Kernel;

/// <summary>A snapshot of one pool's counters.</summary>
public readonly struct ReferencePoolInfo
{
    private readonly Type m_Type;
    private readonly int m_UnusedReferenceCount;
    private readonly int m_UsingReferenceCount;
    private readonly int m_AcquireReferenceCount;
    private readonly int m_ReleaseReferenceCount;
    /// <summary>
    /// Also goes up when Take finds no free object: one Acquire on an empty pool gives acquire 1,
    /// add 1, using 1.
    /// </summary>
    private readonly int m_AddReferenceCount;
    private readonly int m_RemoveReferenceCount;

    /// <summary>
    /// GetInfo passes the six ints by position, so reordering them here would still compile and mix
    /// up the counts.
    /// </summary>
    public ReferencePoolInfo(Type type, int unusedReferenceCount, int usingReferenceCount, int acquireReferenceCount,
        int releaseReferenceCount, int addReferenceCount, int removeReferenceCount)
    {
        m_Type = type;
        m_UnusedReferenceCount = unusedReferenceCount;
        m_UsingReferenceCount = usingReferenceCount;
        m_AcquireReferenceCount = acquireReferenceCount;
        m_ReleaseReferenceCount = releaseReferenceCount;
        m_AddReferenceCount = addReferenceCount;
        m_RemoveReferenceCount = removeReferenceCount;
    }

    public Type Type => m_Type;

    public int UnusedReferenceCount => m_UnusedReferenceCount;

    public int UsingReferenceCount => m_UsingReferenceCount;

    public int AcquireReferenceCount => m_AcquireReferenceCount;

    public int ReleaseReferenceCount => m_ReleaseReferenceCount;

    public int AddReferenceCount => m_AddReferenceCount;

    public int RemoveReferenceCount => m_RemoveReferenceCount;
}
