/*
 * Handles a role's request to buy mall goods for another role. OnSend runs the checks, the charge
 * and the gift post inside one Items.Store.Change callback, whose result code decides whether the
 * change is kept: 0 keeps it, a refusal code does not. Judge and Pay are shared with OnBuy, but
 * the bill here is in gems only. The bag push, the delivery action and the reply follow once
 * Change has returned.
 */
using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>Gifts: goods bought in gems for another role, delivered through the <see cref="IMallGiftPost"/>.</summary>
public sealed partial class MallService
{
    public const uint NoSuchReceiver = 178;
    public const uint NotGiftable = 179;
    public const uint WrongSex = 180;
    public const uint GiftToSelf = 181;

    /// <summary>
    /// Gives goods to an existing role other than the sender's: each goods must be giftable and fit the receiver's
    /// sex; the sender pays in gems (Pt and gold goods at the popular settings' rates); the gems and the gift's
    /// delivery are one transaction. Gifts do not count against the giver's limits.
    /// </summary>
    private void OnSend(GameSession session, GameMsg_C2S_Mall_Send msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } giver)
        {
            session.Send(new GameMsg_S2C_Mall_SendRes { m_nMsgCode = ItemService.NotLoggedIn });
            return;
        }

        // A gift to oneself skips the lookup and leaves receiver null, so the callback must test
        // for the self gift before the null receiver, or the sender would get NoSuchReceiver.
        var receiver = msg.m_nTargetRoleID == roleId ? null : _server.Accounts.Store.FindRole(msg.m_nTargetRoleID);
        var who = $"a gift of role {roleId} on session {session.Id} to role {msg.m_nTargetRoleID}";
        // Both are set only on the callback's success path and stay null after a refusal.
        ItemChanges? changes = null;
        Action? delivered = null;
        var code = Items.Store.Change(roleId, Items.Now(), tx =>
        {
            if (msg.m_nTargetRoleID == roleId)
            {
                return GiftToSelf;
            }

            if (receiver is null)
            {
                Log.Warning($"Game server: {who} names no role; refused.");
                return NoSuchReceiver;
            }

            var judged = Judge(msg.m_listItems, tx.Now, who, out var lines);
            if (judged != 0)
            {
                return judged;
            }

            long gems = 0;
            foreach (var line in lines)
            {
                if (!line.Goods.Data.m_bCanSend)
                {
                    return NotGiftable;
                }

                // An item without a row in the item table is refused with this code too.
                if (!Content.Items.TryGetValue(line.Goods.ItemId, out var row) || (row.f_SexNeed != (byte)SexType.Both && row.f_SexNeed != receiver.Sex))
                {
                    return WrongSex;
                }

                var rate = line.Goods.Currency switch
                {
                    CurrencyType.CurrencyType_Pt => Content.Popular?.f_OneGemToPt ?? 0,
                    CurrencyType.CurrencyType_Gold => Content.Popular?.f_OneGemToGold ?? 0,
                    _ => 1u,
                };
                // A missing popular config also gives rate 0, so this refuses the gift before the
                // division below.
                if (rate == 0)
                {
                    return NotPayable;
                }

                // Integer division rounds each line down on its own: two lines of 250 at a rate of
                // 100 add 2 + 2 = 4 gems, not 5.
                gems += line.Cost / rate;
            }

            // Pay also returns false for a sum above uint.MaxValue, so that is answered as
            // NotEnoughMoney.
            if (!Pay(tx, ItemStore.GemItem, gems))
            {
                return NotEnoughMoney;
            }

            var items = lines.Select(l => new ItemInfo { m_nItemID = l.Goods.ItemId, m_nCount = l.Count, m_nMatune = Duration(l.Period) }).ToList();
            delivered = GiftPost.Post(tx, giver, receiver, items);
            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game server: role {0} gives {1} line(s) to role {2}: code {3}.",
            roleId, msg.m_listItems.Count, msg.m_nTargetRoleID, code));
        if (code == 0)
        {
            if (changes is not null)
            {
                Items.Push(session, changes);
            }

            // Post returned this action inside the transaction; it runs only for code 0, after
            // Change has returned.
            delivered?.Invoke();
        }

        session.Send(new GameMsg_S2C_Mall_SendRes { m_nMsgCode = code });
    }
}
