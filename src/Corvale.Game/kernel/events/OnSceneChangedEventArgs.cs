namespace Corvale.Game.Kernel.Events;

/// <summary>A scene entered through the scene module has finished loading. Queued: delivered at the next event-module update.</summary>
public sealed class OnSceneChangedEventArgs : GameEventArgs
{
    public static readonly int EventID = EventIdSource.Next();

    public override int Id => EventID;

    public static OnSceneChangedEventArgs Create()
    {
        var e = ReferencePool.Acquire<OnSceneChangedEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
