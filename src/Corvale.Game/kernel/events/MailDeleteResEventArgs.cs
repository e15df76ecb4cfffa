namespace Corvale.Game.Kernel.Events;

/// <summary>The pending mails were deleted. Immediate: delivered when fired.</summary>
public sealed class MailDeleteResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static MailDeleteResEventArgs Create()
    {
        var e = ReferencePool.Acquire<MailDeleteResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
