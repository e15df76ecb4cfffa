using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>A room member's action ended. Queued: delivered at the next event-module update.</summary>
public sealed class SyncEndActionEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The action that ended.</summary>
    public ExecuteActionInfo? ActionInfo { get; private set; }

    public static SyncEndActionEventArgs Create(ExecuteActionInfo? actionInfo)
    {
        var e = ReferencePool.Acquire<SyncEndActionEventArgs>();
        e.ActionInfo = actionInfo;
        return e;
    }

    public override void Clear()
    {
        ActionInfo = null;
    }
}
