namespace Corvale.Game.Kernel.Events;

/// <summary>The server answered a label change, whether it accepted it or not. Immediate: delivered when fired.</summary>
public sealed class ChangeLabelResEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeLabelResEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeLabelResEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
