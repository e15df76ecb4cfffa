using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Where the goods a player gives another through the mall go. The gift arrives by mail: the mail service puts its
/// mail here, in the giver's transaction, so the gems paid and the mail are on disk together or not at all
/// (<see cref="MailGiftPost"/>); tests may put a post of their own in its place.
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
