namespace Corvale.Game.Kernel.Events;

/// <summary>The client's room was created and its data built. Immediate: delivered when fired.</summary>
public sealed class CreateRoomSucEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static CreateRoomSucEventArgs Create()
    {
        var e = ReferencePool.Acquire<CreateRoomSucEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
