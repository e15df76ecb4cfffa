/*
 * Turns bag entries into other items, by opening gifts or by decomposing. The two request
 * handlers, OnUse and OnDecompose, do their checks and writes inside one Store.Change call, where
 * result code 0 commits and any other code rolls back; pushes and answers come after it. Open and
 * Draw write nothing to the store: they fill a reward list through Add, which the handler then
 * hands line by line to Grant. Random gifts take their numbers from the shared Draws generator
 * while Open holds _drawGate.
 */
using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>Using and decomposing: gifts open by their gift row, decomposition gives the item's products.</summary>
public sealed partial class ItemService
{
    /// <summary>
    /// Opens gifts of an owned entry: a common gift gives its fixed items, a selectable one the chosen item, a random
    /// one a draw of each of its drops, all times the count. The gifts taken and the items given are one
    /// transaction; the update push, the gift's contents and the answer follow it.
    /// </summary>
    private void OnUse(GameSession session, GameMsg_C2S_Item_Use msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            session.Send(new GameMsg_S2C_Item_UseRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        var rewards = new List<ItemInfo>();
        // Set only on the path that returns 0, so a refused request leaves it null and pushes
        // nothing.
        ItemChanges? changes = null;
        var code = Store.Change(roleId, Now(), tx =>
        {
            if (Owned(tx, session, msg.m_nSingleID, "an item use") is not { } item)
            {
                return NotOwned;
            }

            // From an entry of 120 gifts, a request for 99 passes and leaves 21, while one for 100
            // is refused although the entry holds enough.
            if (msg.m_nCount == 0 || msg.m_nCount > item.Count || msg.m_nCount > MaxOpenAtOnce)
            {
                return NotEnough;
            }

            if (!Content.Gifts.TryGetValue(item.ItemId, out var gift))
            {
                return NotUsable;
            }

            // The contents are settled before the gift is taken, so a bad choice or an unknown
            // gift type returns before any write.
            var opened = Open(gift, (SexType)role.Sex, msg.m_nCount, msg.m_nOptional, rewards);
            if (opened != 0)
            {
                return opened;
            }

            tx.Take(item, msg.m_nCount);
            foreach (var reward in rewards)
            {
                Grant(tx, reward.m_nItemID, reward.m_nCount, reward.m_nMatune, $"gift {item.ItemId}");
            }

            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game server: role {0} uses {1} of entry {2}: code {3}, {4} reward line(s).",
            roleId, msg.m_nCount, msg.m_nSingleID, code, code == 0 ? rewards.Count : 0));
        // Push reads the currencies back from the store, so it has to run after the commit to send
        // the new balances.
        if (code == 0 && changes is not null)
        {
            Push(session, changes);
            session.Send(new GameMsg_S2C_Item_OpenGiftRes { m_listItems = rewards });
        }

        session.Send(new GameMsg_S2C_Item_UseRes { m_nMsgCode = code });
    }

    /// <summary>What <paramref name="count"/> gifts give, merged by item and duration; a result code when the gift cannot open so.</summary>
    private uint Open(Item_t_gift gift, SexType sex, byte count, byte optional, List<ItemInfo> rewards)
    {
        switch (gift.f_Type)
        {
            case 0:
                foreach (var item in gift.RewardItemList(sex))
                {
                    Add(rewards, item.m_nItemID, item.m_nCount * count, (int)item.m_nMatune);
                }

                return 0;
            case 2:
                var choices = gift.RewardItemList(sex);
                // The choice is a zero-based index: with three choices 0 to 2 are valid, and 3 is
                // refused before anything is added.
                if (optional >= choices.Count)
                {
                    return BadChoice;
                }

                Add(rewards, choices[optional].m_nItemID, choices[optional].m_nCount * count, (int)choices[optional].m_nMatune);
                return 0;
            case 1:
                // A Random instance is not thread-safe. Holding the gate for the whole request
                // also keeps its draws together in the generator's sequence.
                lock (_drawGate)
                {
                    // Each gift draws for itself instead of multiplying one result: 3 gifts with 2
                    // known drops make 6 calls of Draw.
                    for (var i = 0; i < count; i++)
                    {
                        foreach (var dropId in gift.DropIds(sex))
                        {
                            if (Content.Drops.TryGetValue(dropId, out var drop))
                            {
                                Draw(drop, rewards);
                            }
                        }
                    }
                }

                return 0;
            default:
                return NotUsable;
        }
    }

    /// <summary>
    /// One drop: it gives anything with the chance of its drop weight (in percent, 100 when unreadable), then its
    /// drop count of items, each picked by the items' reward weights (1 where a weight is missing).
    /// </summary>
    private void Draw(Item_t_drop drop, List<ItemInfo> rewards)
    {
        var items = Utility.ConvertExcel.ParseRewards(drop.f_ItemId);
        if (items.Count == 0)
        {
            return;
        }

        var chance = ServerContent.Number(drop.f_DropWeight, 100);
        var times = Math.Min(ServerContent.Number(drop.f_DropNum, 1), 10);
        var weights = drop.f_RewardWeight.Split('|');
        var weightOf = new int[items.Count];
        for (var i = 0; i < items.Count; i++)
        {
            // Only plain digits are read, so an empty or signed weight becomes 1, while a written
            // 0 stays 0 and its item is never picked. "5||3" over four items gives 5, 1, 3, 1.
            weightOf[i] = i < weights.Length && int.TryParse(weights[i], NumberStyles.None, CultureInfo.InvariantCulture, out var v) ? v : 1;
        }

        var total = weightOf.Sum();
        for (var t = 0; t < times; t++)
        {
            // The chance is rolled anew on each pass, not once for the drop. Next(100) yields 0 to
            // 99, so 100 always passes and 0 never does. The total is tested first because with
            // all weights 0 the walk below would run past the array.
            if (total <= 0 || Draws.Next(100) >= chance)
            {
                continue;
            }

            // Walks the weights until the pick falls inside one. With weights 5, 1, 3 a pick of 7
            // drops to 2, then to 1, which is below 3, so index 2 wins. The pick starts below the
            // total, so the walk ends within the array.
            var pick = Draws.Next(total);
            var index = 0;
            while (pick >= weightOf[index])
            {
                pick -= weightOf[index++];
            }

            Add(rewards, items[index].m_nItemID, items[index].m_nCount, (int)items[index].m_nMatune);
        }
    }

    /// <summary>
    /// Lines merge only when item and duration both match, so a permanent and a timed copy of one
    /// item stay separate lines and are granted separately.
    /// </summary>
    private static void Add(List<ItemInfo> rewards, uint itemId, uint count, int duration)
    {
        if (rewards.Find(r => r.m_nItemID == itemId && r.m_nMatune == duration) is { } same)
        {
            same.m_nCount += count;
            return;
        }

        rewards.Add(new ItemInfo { m_nItemID = itemId, m_nCount = count, m_nMatune = duration });
    }

    /// <summary>Decomposes owned entries (instance id to count) into their products; one entry that cannot refuses them all.</summary>
    private void OnDecompose(GameSession session, GameMsg_C2S_Item_Decompose msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_Item_DecomposeRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        ItemChanges? changes = null;
        var code = Store.Change(roleId, Now(), tx =>
        {
            if (msg.m_mapItems.Count == 0)
            {
                return NotEnough;
            }

            // Products are collected over all entries and granted after the loop, so equal
            // products of several entries merge into one grant.
            var products = new List<ItemInfo>();
            foreach (var (instanceId, count) in msg.m_mapItems)
            {
                if (Owned(tx, session, instanceId, "a decomposition") is not { } item)
                {
                    return NotOwned;
                }

                if (count == 0 || count > item.Count)
                {
                    return NotEnough;
                }

                if (!Content.Items.TryGetValue(item.ItemId, out var row) || row.f_DecomposeProductID.Length == 0)
                {
                    return NotDecomposable;
                }

                // This writes at once, before the later entries are checked; if one of those is
                // refused, the nonzero code rolls this take back too.
                tx.Take(item, count);
                foreach (var product in Utility.ConvertExcel.ParseRewards(row.f_DecomposeProductID))
                {
                    Add(products, product.m_nItemID, product.m_nCount * count, (int)product.m_nMatune);
                }
            }

            foreach (var product in products)
            {
                Grant(tx, product.m_nItemID, product.m_nCount, product.m_nMatune, "decomposition");
            }

            tx.RefreshWorn();
            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info($"Game server: role {roleId} decomposes {msg.m_mapItems.Count} entr(ies): code {code}.");
        if (code == 0 && changes is not null)
        {
            Push(session, changes);
            // Only a deleted entry can leave an outfit group here; a partial take keeps its
            // instance id in place, so the worn outfit is unchanged.
            if (changes.Deleted.Count > 0)
            {
                Redress(roleId);
            }
        }

        session.Send(new GameMsg_S2C_Item_DecomposeRes { m_nMsgCode = code });
    }
}
