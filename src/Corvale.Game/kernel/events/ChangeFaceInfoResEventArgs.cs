namespace Corvale.Game.Kernel.Events;

/// <summary>The server accepted a face change. Immediate: delivered when fired.</summary>
public sealed class ChangeFaceInfoResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeFaceInfoResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeFaceInfoResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
