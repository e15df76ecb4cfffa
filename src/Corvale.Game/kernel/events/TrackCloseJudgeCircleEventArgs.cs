namespace Corvale.Game.Kernel.Events;

/// <summary>The last note of a round was recycled. Immediate: delivered when fired.</summary>
public sealed class TrackCloseJudgeCircleEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static TrackCloseJudgeCircleEventArgs Create()
    {
        var e = ReferencePool.Acquire<TrackCloseJudgeCircleEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
