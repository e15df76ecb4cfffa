using System.Globalization;

namespace Corvale.Game.Sdk;

/// <summary>
/// The common attributes of one message, taken on the caller's thread without allocating: the id and time are
/// values, the account id, session id and role attributes are references to texts and to the role's snapshot.
/// The batch worker writes them into the message in their fixed order.
/// </summary>
public readonly record struct CommonStamp(Guid MsgId, DateTime Time, string? AccountId, string? SessionId, KeyValuePair<string, object?>[]? Role)
{
    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    public void ApplyTo(OrderedDictionary<string, object?> msg)
    {
        msg["msgId"] = MsgId.ToString("D");
        msg["timestamp"] = Time.ToString(TimeFormat, CultureInfo.InvariantCulture);
        if (!string.IsNullOrEmpty(AccountId))
        {
            msg["accountId"] = AccountId;
        }

        if (!string.IsNullOrEmpty(SessionId))
        {
            msg["onlineSessionId"] = SessionId;
        }

        if (Role is not null)
        {
            foreach (var (key, value) in Role)
            {
                msg[key] = value;
            }
        }
    }
}
