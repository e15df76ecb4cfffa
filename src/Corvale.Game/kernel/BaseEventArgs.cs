namespace Corvale.Game.Kernel;

/// <summary>Pooled arguments of one event kind: an id that names the kind, and <see cref="Clear"/> for the pool.</summary>
public abstract class BaseEventArgs : IReference
{
    public abstract int Id { get; }

    public abstract void Clear();
}
