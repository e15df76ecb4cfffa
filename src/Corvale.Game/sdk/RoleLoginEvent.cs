namespace Corvale.Game.Sdk;

/// <summary>A role logged in.</summary>
public sealed class RoleLoginEvent : BaseEvent
{
    public RoleLoginEvent()
        : base("role.login") => SetAttribute("loginFlag", "login");
}
