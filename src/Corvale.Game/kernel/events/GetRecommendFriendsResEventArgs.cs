/*
 * Signals the refill without carrying the players, so handlers must look the list up themselves.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>The recommended players were refilled. Immediate: delivered when fired.</summary>
public sealed class GetRecommendFriendsResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static GetRecommendFriendsResEventArgs Create()
    {
        // Acquired from the pool, not constructed; without a payload there is nothing to fill in.
        var e = ReferencePool.Acquire<GetRecommendFriendsResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
