using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The mall's gifts by mail: the gift mail is written in the giver's transaction, so the gems paid and the mail are on
/// disk together or not at all, and an online receiver gets the mail once that transaction has committed.
/// </summary>
public sealed class MailGiftPost(GameServer server) : IMallGiftPost
{
    public Action? Post(ItemTransaction tx, RoleRecord giver, RoleRecord receiver, IReadOnlyList<ItemInfo> items)
    {
        var mail = server.Mail.SendGift(tx, receiver.RoleId, items);
        Log.Info($"Game server: role {giver.RoleId} gives role {receiver.RoleId} {items.Count} item(s) by mail");
        return () => server.Mail.Deliver(receiver.RoleId, mail);
    }
}
