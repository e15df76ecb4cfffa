namespace Corvale.Game.Kernel.Events;

/// <summary>The device connected. Nothing fires it yet; handlers may already subscribe.</summary>
public sealed class Analysers_OnDeviceConnectEventArgs : GameEventArgs
{
    public static readonly int EventId = EventIdSource.Next();

    public override int Id => EventId;

    public static Analysers_OnDeviceConnectEventArgs Create()
    {
        var e = ReferencePool.Acquire<Analysers_OnDeviceConnectEventArgs>();
        return e;
    }

    public override void Clear()
    {
    }
}
