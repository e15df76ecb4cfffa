namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered an invitation the player sent. Queued: delivered at the next event-module update.</summary>
public sealed class InvitePlayerResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>0 when somebody was invited or a bot seated; the refusal's result code otherwise.</summary>
    public uint MsgCode { get; private set; }

    public static InvitePlayerResEventArgs Create(uint msgCode)
    {
        var e = ReferencePool.Acquire<InvitePlayerResEventArgs>();
        e.MsgCode = msgCode;
        return e;
    }

    public override void Clear()
    {
        MsgCode = 0;
    }
}
