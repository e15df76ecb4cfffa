namespace Corvale.Game.Sdk;

/// <summary>The device connected (once per start).</summary>
public sealed class DeviceConnectEvent : BaseEvent
{
    public DeviceConnectEvent()
        : base("device.connect")
    {
    }
}
