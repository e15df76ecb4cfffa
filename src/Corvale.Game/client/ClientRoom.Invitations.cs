using Corvale.Game.Net.Enums;

namespace Corvale.Game.Client;

/// <summary>
/// Room invitations: the invitee list and the invitations can be asked for, and their answers only lower the wait
/// mask; nothing of them is kept. An invitation of this player into another room is ignored.
/// </summary>
public sealed partial class ClientRoom
{
    public void SendMsgGetInviteeList()
    {
        Wait(true);
        Net.SendGetInviteeList(_ => Wait(false), _ => Wait(false));
    }

    public void SendMsgInvitePlayer(ERoomInviteType inviteType, List<uint> inviteList)
    {
        Wait(true);
        Net.SendInvitePlayer(inviteType, inviteList, _ => Wait(false));
    }
}
