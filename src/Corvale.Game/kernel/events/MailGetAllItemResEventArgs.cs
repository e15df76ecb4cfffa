namespace Corvale.Game.Kernel.Events;

/// <summary>The items of all listed mails were taken. Immediate: delivered when fired.</summary>
public sealed class MailGetAllItemResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static MailGetAllItemResEventArgs Create()
    {
        var e = ReferencePool.Acquire<MailGetAllItemResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
