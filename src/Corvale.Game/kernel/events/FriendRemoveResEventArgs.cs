/*
 * Announces a removal without saying which friends went, since the event has no payload.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>Friends were removed. Immediate: delivered when fired.</summary>
public sealed class FriendRemoveResEventArgs : GameEventArgs
{
    /// <summary>
    /// Static, so one number drawn at type initialisation identifies every instance.
    /// </summary>
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static FriendRemoveResEventArgs Create()
    {
        var e = ReferencePool.Acquire<FriendRemoveResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
