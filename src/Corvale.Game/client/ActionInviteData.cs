namespace Corvale.Game.Client;

/// <summary>An action invitation waiting for its answer: who invites, with which action card.</summary>
public sealed class ActionInviteData
{
    public uint inviteID;
    public uint actionID;
}
