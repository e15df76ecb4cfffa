namespace Corvale.Game.Kernel.Events;

/// <summary>A facial slider moved and its value is already on the character. Immediate: delivered when fired.</summary>
public sealed class ChangeFaceEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static ChangeFaceEventArgs Create()
    {
        var e = ReferencePool.Acquire<ChangeFaceEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
