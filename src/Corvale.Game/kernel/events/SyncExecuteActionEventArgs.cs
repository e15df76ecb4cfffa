using Corvale.Game.Net.Records;

namespace Corvale.Game.Kernel.Events;

/// <summary>A room member started an action card. Queued: delivered at the next event-module update.</summary>
public sealed class SyncExecuteActionEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The action being played.</summary>
    public ExecuteActionInfo? ActionInfo { get; private set; }

    public static SyncExecuteActionEventArgs Create(ExecuteActionInfo? actionInfo)
    {
        var e = ReferencePool.Acquire<SyncExecuteActionEventArgs>();
        e.ActionInfo = actionInfo;
        return e;
    }

    public override void Clear()
    {
        ActionInfo = null;
    }
}
