using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net.Records;

/// <summary>A player who can be invited into a room, or the one inviting.</summary>
public sealed class InviteeInfo : PlayerBaseInfo
{

    public void doDecode(ReadBuffer reader)
    {
        DoDecode(reader);
    }
}
