namespace Corvale.Game.Sdk;

/// <summary>
/// Takes the common attributes of a message on the caller's thread: "msgId", "timestamp", "accountId",
/// "onlineSessionId" and the current role's attributes. The batch queue writes them into the map on its worker, so
/// the caller's path allocates nothing.
/// </summary>
public sealed class AttachCommonAttributesSender(IMessageSender messageSender, OsselSDK sdk) : IMessageSender
{
    public void Send(object? msg)
    {
        if (msg is null)
        {
            return;
        }

        if (msg is not OrderedDictionary<string, object?> map)
        {
            throw new ArgumentException("A message is an attribute map.", nameof(msg));
        }

        var stamp = new CommonStamp(Guid.NewGuid(), sdk.Now(), sdk.AccountId, sdk.Heartbeat.getSessionId(), sdk.RoleSnapshot);
        if (messageSender is IStampedMessageSender stamped)
        {
            stamped.Send(map, in stamp);
            return;
        }

        stamp.ApplyTo(map);
        messageSender.Send(map);
    }
}
