namespace Corvale.Game.Client;

/// <summary>The friend list's fixed numbers.</summary>
public static class FriendCommonDef
{
    /// <summary>The most friends a role may have.</summary>
    public const int MaxFriendNumber = 200;
}
