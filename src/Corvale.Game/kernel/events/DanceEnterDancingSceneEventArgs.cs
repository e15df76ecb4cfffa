namespace Corvale.Game.Kernel.Events;

/// <summary>All dancers are in the dance scene. Immediate: delivered when fired.</summary>
public sealed class DanceEnterDancingSceneEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static DanceEnterDancingSceneEventArgs Create()
    {
        var e = ReferencePool.Acquire<DanceEnterDancingSceneEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
