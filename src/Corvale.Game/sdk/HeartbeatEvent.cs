namespace Corvale.Game.Sdk;

/// <summary>The five-minute heartbeat of a logged-in role.</summary>
public sealed class HeartbeatEvent : BaseEvent
{
    public HeartbeatEvent()
        : base("device.heartbeat")
    {
    }
}
