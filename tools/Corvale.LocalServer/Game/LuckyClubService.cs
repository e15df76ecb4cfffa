using System.Globalization;
using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The lucky club on the local server: the wheel's state and ranking, the free draws of the day, one and ten paid
/// draws and the exchange of stones for goods. The server draws the slots from the wheel row's rates with
/// <see cref="Draws"/> (seeded in tests, so a test can name the outcome); the cost, the prizes, the luck bar and the
/// ranking commit in one bag transaction, so an answered draw is on disk and a refused one changes nothing.
/// </summary>
public sealed class LuckyClubService
{
    public const uint WheelId = 1;
    public const uint WheelClosed = 190;
    public const uint NotEnough = 191;
    public const uint FreeNotYet = 192;
    public const uint BadDraw = 193;
    public const uint NoSuchOffer = 194;
    public const uint TooFewMaterials = 195;

    /// <summary>How many ranking entries the info carries.</summary>
    public const int RankSize = 10;

    private readonly GameServer _server;
    private readonly object _drawGate = new();
    private RouletteWheel? _wheel;
    private bool _wheelRead;

    public LuckyClubService(GameServer server)
    {
        _server = server;
        Store = new LuckyClubStore(server.Accounts.Store);
        server.Register<GameMsg_C2S_LuckClub_GetRouletteInfo>(GameMsgType.MSG_C2S_LuckClub_GetRouletteInfo, OnInfo);
        server.Register<GameMsg_C2S_LuckClub_RouletteCall>(GameMsgType.MSG_C2S_LuckClub_RouletteCall, OnCall);
        server.Register<GameMsg_C2S_LuckClub_RouletteExchange>(GameMsgType.MSG_C2S_LuckClub_RouletteExchange, OnExchange);
    }

    public LuckyClubStore Store { get; }

    /// <summary>The draws of the wheel; a seeded generator names the outcome.</summary>
    public Random Draws { get; set; } = new();

    private ItemService Items => _server.Items;

    /// <summary>The wheel of the table's row 1, read once; null (logged once) when the row is missing or unreadable.</summary>
    public RouletteWheel? Wheel
    {
        get
        {
            if (!_wheelRead)
            {
                _wheelRead = true;
                if (!_server.Content.Roulettes.TryGetValue(WheelId, out var row))
                {
                    Log.Warning("Game server: the roulette table has no wheel 1; the lucky club draws nothing.");
                }
                else if ((_wheel = RouletteWheel.Of(row, out var reason)) is null)
                {
                    Log.Warning($"Game server: roulette wheel 1 cannot turn: {reason}; the lucky club draws nothing.");
                }
            }

            return _wheel;
        }
    }

    /// <summary>The time of the next free draw: now's day start while one is left today, else the next day's start.</summary>
    public uint FreeCallTime(RouletteState state, long now)
    {
        var zone = _server.Zone;
        var today = zone.Day(now);
        var left = Wheel is { FreePerDay: > 0 } wheel && (state.FreeDay != today || state.FreeUsed < wheel.FreePerDay);
        return (uint)Math.Clamp(left ? zone.DayStart(now) : zone.DayStart(now) + ServerZone.DaySeconds, 0, uint.MaxValue);
    }

    private void OnInfo(GameSession session, GameMsg_C2S_LuckClub_GetRouletteInfo _)
    {
        if (session.RoleId is not { } roleId)
        {
            return;
        }

        var state = Store.State(roleId);
        var info = new GameMsg_S2C_LuckClub_GetRouletteInfo
        {
            m_nRouletteFreeCallTime = FreeCallTime(state, Items.Now()),
            m_nRouletteIncreaseTimes = state.Luck,
        };
        foreach (var (rankedId, time) in Store.Ranking(RankSize))
        {
            info.m_ListRouletteRankValue.Add(_server.Roles.BaseInfo(rankedId));
            info.m_ListRouletteRankTime.Add(time);
        }

        session.Send(info);
    }

    private void OnCall(GameSession session, GameMsg_C2S_LuckClub_RouletteCall msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            session.Send(new GameMsg_S2C_LuckClub_RouletteCallRes { m_nMsgCode = ItemService.NotLoggedIn });
            return;
        }

        var res = new GameMsg_S2C_LuckClub_RouletteCallRes();
        ItemChanges? changes = null;
        var now = Items.Now();
        res.m_nMsgCode = Wheel is not { } wheel ? WheelClosed : Items.Store.Change(roleId, now, tx =>
        {
            var state = LuckyClubStore.State(tx);
            var today = _server.Zone.Day(now);
            if (state.FreeDay != today)
            {
                state = state with { FreeDay = today, FreeUsed = 0 };
            }

            switch (msg.m_nCallTimes)
            {
                case 0 when state.FreeUsed >= wheel.FreePerDay:
                    return FreeNotYet;
                case 0:
                    state = state with { FreeUsed = state.FreeUsed + 1 };
                    break;
                case 1 or 10:
                    if (!Pay(tx, wheel.PriceOf(msg.m_nCallTimes)!))
                    {
                        return NotEnough;
                    }

                    break;
                default:
                    return BadDraw;
            }

            var draws = Math.Max(1, (int)msg.m_nCallTimes);
            var wearable = wheel.Prizes.Select(p => ForSex(p.m_nItemID, role.Sex)).ToArray();
            lock (_drawGate)
            {
                for (var i = 0; i < draws; i++)
                {
                    res.m_listPos.Add(wheel.Draw(Draws, slot => wearable[slot]));
                }
            }

            foreach (var slot in res.m_listPos)
            {
                var prize = wheel.Prizes[slot];
                Items.Grant(tx, prize.m_nItemID, prize.m_nCount, (int)prize.m_nMatune, "the roulette");
                res.m_listReward.Add(prize);
            }

            var luck = state.Luck + (wheel.LuckPerDraw * (uint)draws);
            while (wheel.MaxLuck > 0 && luck >= wheel.MaxLuck)
            {
                luck -= wheel.MaxLuck;
                if (wheel.LuckReward.m_nItemID != 0)
                {
                    Items.Grant(tx, wheel.LuckReward.m_nItemID, wheel.LuckReward.m_nCount, (int)wheel.LuckReward.m_nMatune, "the roulette's luck bar");
                    res.m_listReward.Add(wheel.LuckReward);
                }
            }

            state = state with { Luck = luck };
            LuckyClubStore.SetState(tx, state);
            if (res.m_listPos.Contains(wheel.Rarest))
            {
                LuckyClubStore.Rank(tx);
            }

            res.m_nRouletteFreeCallTime = FreeCallTime(state, now);
            res.m_nRouletteIncreaseTimes = luck;
            changes = tx.Changes;
            return 0u;
        }, static c => c == 0);

        Log.Info(string.Format(CultureInfo.InvariantCulture, "Game server: role {0} draws {1} at the roulette: code {2}, slots {3}.",
            roleId, msg.m_nCallTimes, res.m_nMsgCode, string.Join(",", res.m_listPos)));
        if (res.m_nMsgCode != 0)
        {
            res.m_listPos.Clear();
            res.m_listReward.Clear();
        }
        else if (changes is not null)
        {
            Items.Push(session, changes);
        }

        session.Send(res);
    }

    private void OnExchange(GameSession session, GameMsg_C2S_LuckClub_RouletteExchange msg)
    {
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            session.Send(new GameMsg_S2C_LuckClub_RouletteExchangeRes { m_nMsgCode = ItemService.NotLoggedIn });
            return;
        }

        var res = new GameMsg_S2C_LuckClub_RouletteExchangeRes();
        ItemChanges? changes = null;
        if (!_server.Content.RouletteExchanges.TryGetValue(msg.m_nID, out var offer) || !OfferedTo(offer, role.Sex)
            || Utility.ConvertExcel.ParseReward(offer.f_ItemId) is not { m_nItemID: not 0, m_nCount: not 0 } goods
            || Utility.ConvertExcel.ParseReward(offer.f_Price) is not { m_nItemID: not 0 } price)
        {
            Log.Warning($"Game server: role {roleId} asks for exchange offer {msg.m_nID}, which is not offered to it; refused.");
            res.m_nMsgCode = NoSuchOffer;
        }
        else
        {
            // The goods last as long as the window says: the offer's own duration, else the third number of its price.
            var duration = goods.m_nMatune > 0 ? goods.m_nMatune : price.m_nMatune;
            res.m_nMsgCode = Items.Store.Change(roleId, Items.Now(), tx =>
            {
                if (!Pay(tx, price))
                {
                    return TooFewMaterials;
                }

                Items.Grant(tx, goods.m_nItemID, goods.m_nCount, (int)duration, $"exchange offer {offer.f_Id}");
                changes = tx.Changes;
                return 0u;
            }, static c => c == 0);
            if (res.m_nMsgCode == 0)
            {
                res.m_itemReward = new ItemInfo { m_nItemID = goods.m_nItemID, m_nCount = goods.m_nCount, m_nMatune = duration };
            }
        }

        Log.Info($"Game server: role {roleId} exchanges offer {msg.m_nID}: code {res.m_nMsgCode}.");
        if (changes is not null && res.m_nMsgCode == 0)
        {
            Items.Push(session, changes);
        }

        session.Send(res);
    }

    /// <summary>
    /// Whether a prize suits the sex: the wheel shows the boys' and the girls' clothes side by side, and a role
    /// only lands on what it can wear (goods that are not clothes suit everyone).
    /// </summary>
    private bool ForSex(uint itemId, byte sex) =>
        !_server.Content.Items.TryGetValue(itemId, out var row)
        || row.f_Type1 != (byte)Item_1stType.Equip
        || row.f_SexNeed == (byte)SexType.Both || row.f_SexNeed == sex;

    /// <summary>Boys see offers of gender 0 and 2, girls of 1 and 2.</summary>
    public static bool OfferedTo(Item_t_roulette_exchange offer, byte sex) => offer.f_Gender == 2 || offer.f_Gender == sex;

    /// <summary>Takes a price: gold, points or gems from the role's columns, any other item from the bag.</summary>
    private static bool Pay(ItemTransaction tx, ItemInfo price) =>
        price.m_nItemID is >= ItemStore.GoldItem and <= ItemStore.GemItem
            ? tx.Spend(price.m_nItemID, price.m_nCount)
            : tx.TakeItem(price.m_nItemID, price.m_nCount);
}
