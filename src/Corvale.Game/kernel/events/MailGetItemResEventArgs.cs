/*
 * Carries the id of one mail in a pooled object: Create sets it and Clear wipes it.
 */
namespace Corvale.Game.Kernel.Events;

/// <summary>A mail's items were taken. Immediate: delivered when fired.</summary>
public sealed class MailGetItemResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The mail.</summary>
    public long MailID { get; private set; }

    public static MailGetItemResEventArgs Create(long mailID)
    {
        var e = ReferencePool.Acquire<MailGetItemResEventArgs>();
        e.MailID = mailID;
        return e;
    }

    public override void Clear()
    {
        // Keeps a reused instance from showing the previous mail's id; any payload property added
        // later needs its reset here too.
        MailID = 0;
    }
}
