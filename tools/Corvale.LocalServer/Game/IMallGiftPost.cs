using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Where the goods a player gives another through the mall go. The gift arrives by mail: the mail service puts its
/// mail here, in the giver's transaction, so the gems paid and the mail are on disk together or not at all. Until
/// the mail service fills it, <see cref="BagGiftPost"/> puts the items straight into the receiver's bag.
/// </summary>
public interface IMallGiftPost
{
    /// <summary>
    /// Delivers <paramref name="items"/> from <paramref name="giver"/> to <paramref name="receiver"/> inside the
    /// giver's transaction (<paramref name="tx"/>, whose <see cref="ItemTransaction.For"/> reaches the receiver's
    /// side); returns what to do once that transaction is committed (tell the receiver), or null.
    /// </summary>
    Action? Post(ItemTransaction tx, RoleRecord giver, RoleRecord receiver, IReadOnlyList<ItemInfo> items);
}

/// <summary>The stand-in post: the receiver's bag takes the gift at once, and an online receiver hears of it by the bag's update push.</summary>
public sealed class BagGiftPost(GameServer server) : IMallGiftPost
{
    public Action? Post(ItemTransaction tx, RoleRecord giver, RoleRecord receiver, IReadOnlyList<ItemInfo> items)
    {
        var side = tx.For(receiver.RoleId);
        foreach (var item in items)
        {
            server.Items.Grant(side, item.m_nItemID, item.m_nCount, item.m_nMatune, $"a gift of role {giver.RoleId}");
        }

        var changes = side.Changes;
        return () =>
        {
            if (server.Sessions.FirstOrDefault(s => s.RoleId == receiver.RoleId) is { } session)
            {
                server.Items.Push(session, changes);
            }
        };
    }
}
