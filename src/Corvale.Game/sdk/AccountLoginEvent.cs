/*
 * Builds the login record: "msgType" goes in first, then "loginFlag".
 */
namespace Corvale.Game.Sdk;

/// <summary>An account logged in.</summary>
public sealed class AccountLoginEvent : BaseEvent
{
    public AccountLoginEvent()
        : base("account.login") => SetAttribute("loginFlag", "login");
}
