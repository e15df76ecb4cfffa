namespace Corvale.Game.Kernel;

/// <summary>
/// Where one delivery of <see cref="EventPool{T}"/> is: the id it delivers and the index of the next handler of
/// that id's run to call, or -1 once it has called its last. Each nesting depth has one; outside the generic pool,
/// so that shared generic code reaches it without looking its type up.
/// </summary>
internal sealed class DeliveryCursor(int depth)
{
    /// <summary>How many deliveries were in progress when this depth's began.</summary>
    public readonly int Depth = depth;
    public int Id;
    public int Next = -1;
}
