namespace Corvale.Game.Kernel.Events;

/// <summary>The role's head frame was changed. Immediate: delivered when fired.</summary>
public sealed class ChangeHeadFrameResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeHeadFrameResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeHeadFrameResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
