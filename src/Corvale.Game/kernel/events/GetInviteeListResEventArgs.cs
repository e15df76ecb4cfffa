namespace Corvale.Game.Kernel.Events;

/// <summary>
/// The server's list of players one may invite has arrived (or was refused); the list itself is the room
/// manager's <c>InviteeList</c>. Queued: delivered at the next event-module update.
/// </summary>
public sealed class GetInviteeListResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>0 when the list came; the refusal's result code otherwise.</summary>
    public uint MsgCode { get; private set; }

    public static GetInviteeListResEventArgs Create(uint msgCode)
    {
        var e = ReferencePool.Acquire<GetInviteeListResEventArgs>();
        e.MsgCode = msgCode;
        return e;
    }

    public override void Clear()
    {
        MsgCode = 0;
    }
}
