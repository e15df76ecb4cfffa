namespace Corvale.Game.Kernel.Events;

/// <summary>Hides the system message box at once. Immediate: delivered when fired.</summary>
public sealed class HideSystemMessageBoxEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static HideSystemMessageBoxEventArgs Create()
    {
        var e = ReferencePool.Acquire<HideSystemMessageBoxEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
