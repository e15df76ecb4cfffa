/*
 * Carries a read mail's id to handlers in a pooled object, which Create fills and Clear resets.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>A mail was read. Immediate: delivered when fired.</summary>
public sealed class MailReadResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The mail.</summary>
    public long MailID { get; private set; }

    public static MailReadResEventArgs Create(long mailID)
    {
        var e = ReferencePool.Acquire<MailReadResEventArgs>();
        e.MailID = mailID;
        return e;
    }

    public override void Clear()
    {
        // Resets the id so that a reused instance does not keep the previous mail's.
        MailID = 0;
    }
}
