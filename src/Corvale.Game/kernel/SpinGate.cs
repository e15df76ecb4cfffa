using System.Runtime.CompilerServices;

namespace Corvale.Game.Kernel;

/// <summary>
/// A lock for critical sections of a few instructions that never call out: one atomic operation to enter and a
/// plain store to leave, about half the cost of a monitor on the event path. Not re-entrant. Waiters spin, then
/// yield, so a rare contended enter costs a little CPU rather than a context switch.
/// </summary>
internal struct SpinGate
{
    private int _taken;

    public void Enter()
    {
        if (Interlocked.CompareExchange(ref _taken, 1, 0) != 0)
        {
            EnterContended();
        }
    }

    /// <summary>Takes the gate when it is free; false, without waiting, when it is not.</summary>
    public bool TryEnter() => Interlocked.CompareExchange(ref _taken, 1, 0) == 0;

    /// <summary>Whether some thread holds the gate now.</summary>
    public bool IsTaken => Volatile.Read(ref _taken) != 0;

    public void Exit() => Volatile.Write(ref _taken, 0);

    // Kept out of line, so the callers' fast path stays small and carries none of the waiting's machinery.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void EnterContended()
    {
        var spin = new SpinWait();
        while (Volatile.Read(ref _taken) != 0 || Interlocked.CompareExchange(ref _taken, 1, 0) != 0)
        {
            spin.SpinOnce();
        }
    }
}
