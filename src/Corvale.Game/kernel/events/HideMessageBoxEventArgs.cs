namespace Corvale.Game.Kernel.Events;

/// <summary>Hides the message box at once. Immediate: delivered when fired.</summary>
public sealed class HideMessageBoxEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static HideMessageBoxEventArgs Create()
    {
        var e = ReferencePool.Acquire<HideMessageBoxEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
