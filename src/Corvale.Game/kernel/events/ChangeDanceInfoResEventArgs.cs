namespace Corvale.Game.Kernel.Events;

/// <summary>The room's dance settings were or were not changed as this client asked. Immediate: delivered when fired.</summary>
public sealed class ChangeDanceInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    /// <summary>The change went through.</summary>
    public bool IsSucceed { get; private set; }

    public static ChangeDanceInfoResEventArgs Create(bool isSuc)
    {
        var e = ReferencePool.Acquire<ChangeDanceInfoResEventArgs>();
        e.IsSucceed = isSuc;
        return e;
    }

    public override void Clear()
    {
        IsSucceed = false;
    }
}
