namespace Corvale.Game.Kernel.Events;

/// <summary>Resources have loaded. Nothing fires it yet; handlers may already subscribe.</summary>
public sealed class Analysers_OnGameLoadResourceEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static Analysers_OnGameLoadResourceEventArgs Create()
    {
        var e = ReferencePool.Acquire<Analysers_OnGameLoadResourceEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
