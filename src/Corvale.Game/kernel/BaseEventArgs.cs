namespace Corvale.Game.Kernel;

/// <summary>Pooled arguments of one event kind: an id that names the kind, and <see cref="Clear"/> for the pool.</summary>
public abstract class BaseEventArgs : IReference
{
    /// <summary>The pool collection this object came from, so the bus returns it without looking its type up.</summary>
    internal object? PoolHome;

    /// <summary>The sender of a queued event while it waits in the bus's queue; null otherwise.</summary>
    internal object? QueuedSender;

    public abstract int Id { get; }

    public abstract void Clear();
}
