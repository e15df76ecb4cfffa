using Corvale.Game.Net.Records;

namespace Corvale.Game.Client;

/// <summary>
/// What the chat asks of the friend list: whether a role is a friend, whether that friend is online, and the
/// friend's record. The friend manager answers once it exists; until then nobody is a friend.
/// </summary>
public interface IChatFriends
{
    bool IsFriend(uint roleId);

    bool IsFriendOnline(uint roleId);

    PlayerBaseInfo? GetFriendBaseInfo(uint roleId);
}
