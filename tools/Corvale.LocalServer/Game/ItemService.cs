using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The bag on the local server: a role's entries and outfit groups in the <see cref="ItemStore"/>, sent at login as
/// the item sync and the group sync and kept current with update pushes; using items (opening gifts, whose drops
/// are drawn from the gift and drop tables with <see cref="Draws"/>), decomposing, the expired list, switching and
/// saving outfit groups. Every request is checked against the sender's own role: an instance id the role does not
/// own is refused and logged. Every change runs in one transaction: a request is answered after its commit, and a
/// refused one changes nothing.
/// </summary>
public sealed partial class ItemService : IDisposable
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NotOwned = 160;
    public const uint NotEnough = 161;
    public const uint NotUsable = 162;
    public const uint BadChoice = 163;
    public const uint NotDecomposable = 164;
    public const uint BadGroup = 165;
    public const uint BadOutfit = 166;

    /// <summary>The outfit groups a role has, 0 to 4.</summary>
    public const int GroupCount = 5;

    /// <summary>Entries per item sync push.</summary>
    public const int SyncChunk = 200;

    /// <summary>The most gifts one use request opens.</summary>
    public const int MaxOpenAtOnce = 99;

    private readonly GameServer _server;
    private readonly object _drawGate = new();
    private ITimer? _expiry;

    public ItemService(GameServer server)
    {
        _server = server;
        Now = () => server.Time.GetUtcNow().ToUnixTimeSeconds();
        Store = new ItemStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_Item_Use>(GameMsgType.MSG_C2S_Item_Use, OnUse);
        server.Register<GameMsg_C2S_Item_Decompose>(GameMsgType.MSG_C2S_Item_Decompose, OnDecompose);
        server.Register<GameMsg_C2S_Item_GetExpiredList>(GameMsgType.MSG_C2S_Item_GetExpiredList, OnGetExpiredList);
        server.Register<GameMsg_C2S_Item_SelectClothGroup>(GameMsgType.MSG_C2S_Item_SelectClothGroup, OnSelectGroup);
        server.Register<GameMsg_C2S_Item_UpdateClothGroup>(GameMsgType.MSG_C2S_Item_UpdateClothGroup, OnUpdateGroup);
        server.Roles.RoleEntered += (session, _) => SendBag(session);
    }

    public ItemStore Store { get; }

    /// <summary>The server time in Unix seconds that expiries are judged by.</summary>
    public Func<long> Now { get; set; }

    /// <summary>The draws of random gifts; a seeded generator names the outcome.</summary>
    public Random Draws { get; set; } = new();

    private ServerContent Content => _server.Content;

    /// <summary>Sweeps the expired entries of every role online every <paramref name="every"/>.</summary>
    public void StartExpiryTimer(TimeSpan every) => _expiry ??= _server.Time.CreateTimer(_ => SweepExpired(), null, every, every);

    public void Dispose() => _expiry?.Dispose();

    /// <summary>A new role's starting bag and the currencies it gets on top of creation's, in one transaction.</summary>
    public void GrantStarter(RoleRecord role)
    {
        // The face parts chosen at creation that a re-edit prices are the role's own: the face window charges brushes
        // for a priced part the bag does not hold, so without them keeping the creation's own choice would cost.
        var chosen = role.Clothes
            .Where(id => Content.Items.TryGetValue(id, out var row) && FaceService.FaceParts.Contains(row.f_Type2)
                && Content.RepaintOption(role.Sex, row.f_Type2, id)?.f_Price > 0)
            .Select(id => new ItemInfo { m_nItemID = id, m_nCount = 1 });
        var grants = Content.StarterItems(role.Sex).Concat(Content.StarterCurrencies).Concat(chosen).ToList();
        var changes = Store.Change(role.RoleId, Now(), tx =>
        {
            foreach (var grant in grants)
            {
                Grant(tx, grant.m_nItemID, grant.m_nCount, grant.m_nMatune, "starting bag");
            }

            return tx.Changes;
        }, static _ => true);
        role.Gold += (int)changes.Gold;
        role.Pt += (uint)changes.Pt;
        role.Gem += (uint)changes.Gem;
        Log.Info($"Game server: role {role.RoleId} starts with {changes.Updated.Count} bag entries.");
    }

    /// <summary>The item ids the role's current outfit group wears (its owned entries; default clothes fill the rest).</summary>
    public List<uint> WornItemIds(uint roleId)
    {
        var items = Store.Items(roleId).ToDictionary(i => i.InstanceId);
        var group = Store.Groups(roleId).GetValueOrDefault(Store.CurrentGroup(roleId)) ?? [];
        return [.. group.Values.Where(items.ContainsKey).Select(id => items[id].ItemId)];
    }

    /// <summary>Deletes the expired entries of every role online and pushes the deletes; returns how many went.</summary>
    public int SweepExpired()
    {
        var gone = 0;
        foreach (var session in _server.Sessions)
        {
            if (session.RoleId is { } roleId)
            {
                var changes = Store.Change(roleId, Now(), tx =>
                {
                    tx.RemoveExpired();
                    tx.RefreshWorn();
                    return tx.Changes;
                }, static c => !c.IsEmpty);
                if (changes.Deleted.Count > 0)
                {
                    gone += changes.Deleted.Count;
                    Log.Info($"Game server: {changes.Deleted.Count} entries of role {roleId} expired.");
                    Push(session, changes);
                    Redress(roleId);
                }
            }
        }

        return gone;
    }

    /// <summary>At login: the expired entries go, then the bag in parts and the outfit groups.</summary>
    private void SendBag(GameSession session)
    {
        var roleId = session.RoleId!.Value;
        Store.Change(roleId, Now(), tx =>
        {
            tx.RemoveExpired();
            tx.RefreshWorn();
            return tx.Changes;
        }, static c => !c.IsEmpty);

        var items = Store.Items(roleId);
        for (var i = 0; i == 0 || i < items.Count; i += SyncChunk)
        {
            session.Send(new GameMsg_S2C_Item_Sync
            {
                m_bEnd = i + SyncChunk >= items.Count,
                m_listItems = [.. items.Skip(i).Take(SyncChunk).Select(Wire)],
            });
        }

        session.Send(GroupSync(roleId));
    }

    private GameMsg_S2C_Item_SyncClothGroup GroupSync(uint roleId)
    {
        var groups = Store.Groups(roleId);
        var sync = new GameMsg_S2C_Item_SyncClothGroup { m_nCurGroupID = Store.CurrentGroup(roleId) };
        for (byte id = 0; id < GroupCount; id++)
        {
            sync.m_listClothGroup.Add(new ClothGroupInfo
            {
                m_nGroupID = id,
                m_strGroupName = "",
                m_mapClothes = groups.TryGetValue(id, out var group) ? group : [],
            });
        }

        return sync;
    }

    private void OnGetExpiredList(GameSession session, GameMsg_C2S_Item_GetExpiredList _) =>
        session.Send(new GameMsg_S2C_Item_GetExpiredListRes { m_mapExpiredItemList = session.RoleId is { } id ? Store.Expired(id) : [] });

    /// <summary>
    /// Grants an item in a transaction: currencies and experience to the role's columns, known items to the bag
    /// (equipment one entry a piece, other items stacked by their row's limit). An item the tables do not know is
    /// logged and left out.
    /// </summary>
    public void Grant(ItemTransaction tx, uint itemId, uint count, int duration, string source)
    {
        if (itemId is >= ItemStore.GoldItem and <= ItemStore.ExpItem)
        {
            tx.Grant(itemId, count, 0, false, 1);
            return;
        }

        if (!Content.Items.TryGetValue(itemId, out var row))
        {
            Log.Warning($"Game server: {source} names item {itemId}, which the item table does not have; left out.");
            return;
        }

        tx.Grant(itemId, count, duration, row.f_Type1 == (byte)Item_1stType.Equip, row.f_MaxStackCount);
    }

    /// <summary>The update push of a committed transaction's changes, and the currencies' new values when they moved.</summary>
    public void Push(GameSession session, ItemChanges changes)
    {
        if (changes.Deleted.Count > 0 || changes.Updated.Count > 0)
        {
            session.Send(new GameMsg_S2C_Item_Update
            {
                m_setDelete = [.. changes.Deleted],
                m_setUpdate = [.. changes.Updated.Values.OrderBy(i => i.InstanceId).Select(Wire)],
            });
        }

        if (changes.CurrenciesChanged && session.RoleId is { } roleId)
        {
            var (gold, pt, gem, exp) = Store.Currencies(roleId);
            session.Send(new GameMsg_S2C_RefreshAttrChange
            {
                // The level goes only when it rose: the client takes every level it is sent as a level-up. So does
                // a currency only when it moved: the client reports every currency it is sent as gained or spent.
                mask = (1u << 0) | (changes.Level is null ? 0 : 1u << 4) | (1u << 6) | (changes.Gold == 0 ? 0 : 1u << 8)
                    | (changes.Pt == 0 ? 0 : 1u << 9) | (changes.Gem == 0 ? 0 : 1u << 10),
                roleID = roleId,
                level = changes.Level ?? 0,
                exp = Clamp(exp),
                gold = Clamp(gold),
                pt = Clamp(pt),
                gem = Clamp(gem),
            });
        }

        // The record the capital or the room keeps of the role is what a newcomer there is sent: it shows the new
        // level from now on. No push tells those already there; their cards keep the level they were sent.
        if (changes.Level is { } level && session.RoleId is { } risen)
        {
            void Raise(Corvale.Game.Net.Records.RoomPlayerInfo member) => member.m_nLevel = level;
            _ = _server.Capital.ChangeMember(risen, Raise) ?? _server.Rooms.ChangeMember(risen, Raise);
        }
    }

    private static uint Clamp(long value) => (uint)Math.Clamp(value, 0, uint.MaxValue);

    private static Item Wire(OwnedItem item) => new()
    {
        m_nID = item.InstanceId,
        m_nType = item.ItemId,
        m_nCount = item.Count,
        m_nExpiredTime = item.Expiry,
        m_bEquiped = item.Equipped,
    };

    /// <summary>The owned, unexpired entry of a request, or null with the refusal logged.</summary>
    private OwnedItem? Owned(ItemTransaction tx, GameSession session, long instanceId, string what)
    {
        var item = tx.Find(instanceId);
        if (item is null)
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture,
                "Game server: {0} on session {1} names entry {2}, which role {3} does not own; refused.", what, session.Id, instanceId, tx.RoleId));
            return null;
        }

        if (item.Value.Expiry != 0 && item.Value.Expiry <= tx.Now)
        {
            Log.Warning($"Game server: {what} on session {session.Id} names entry {instanceId}, which has expired; refused.");
            return null;
        }

        return item;
    }
}
