using System.Diagnostics;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// The mall window over 2,000 goods, from its own layouts with the sample item table. Goals: a tab switch and a
/// name search each within one 60 fps frame's budget (16.7 ms, the switch or search and the frame that shows it);
/// 0 bytes a frame, and a median frame within 0.5 ms, while its clothing grid is scrolled 37 units a frame for 600
/// frames and back at 60 fps; the totals of a
/// 200-line cart made again without allocating. The set-up times 20 switches and 20 searches against the budget
/// (the slowest counts), runs the scroll with checks of every shown cell, prices the cart 1,000 times against the
/// sum of its lines, and refuses to go on when a goal is missed.
/// </summary>
[MemoryDiagnoser]
public class MallWindowBenchmarks
{
    private const int Goods = 2000;
    private const int FramesPerRun = 600;
    private const float Step = 37;
    private const float Dt = 1f / 60;
    private static readonly TimeSpan FrameBudget = TimeSpan.FromSeconds(1.0 / 60);

    private HeadlessHost _host = null!;
    private UI_MallWnd _mall = null!;
    private UiScrollView _view = null!;
    private float _direction = 1;
    private string _searchText = "";
    private int _tab;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        BenchUi.StartUi();
        var tables = RepositoryRoot.Combine("content", "tables");
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(Path.Combine(tables, "t_item.json")));
        Config_t_consume.Instance = Config_t_consume.FromJson(File.ReadAllText(Path.Combine(tables, "t_consume.json")));
        var hub = BenchUi.StartClient();
        BenchUi.WriteLayoutPackage("ui_bag", "ui_mall", UI_MallWnd.RowTemplate);
        BenchUi.WritePictures(Config_t_item.Instance!.Array.Select(r => r.f_IconName).Where(n => n.Length > 0).Distinct().Select(n => ("itemicon", n)));

        // Goods of every boy costume of the parts 0 to 8, made distinct by their ids: the mall keys its
        // goods by item id, so the item table gets a copy of a row for each goods beyond the table's own.
        var rows = Config_t_item.Instance!.Array.Where(r => r.f_Type1 == 0 && r.f_Type2 <= 8 && r.f_SexNeed != 1).ToArray();
        var items = Config_t_item.Instance.Array.ToList();
        var goods = new List<MallData>();
        for (var i = 0; i < Goods; i++)
        {
            var row = rows[i % rows.Length];
            var id = i < rows.Length ? row.f_ItemID : 5_000_000 + (uint)i;
            if (i >= rows.Length)
            {
                items.Add(new Item_t_item { f_ItemID = id, f_Type1 = row.f_Type1, f_Type2 = row.f_Type2, f_SexNeed = row.f_SexNeed, f_Name_old = row.f_Name_old + " " + i, f_IconName = row.f_IconName });
            }

            goods.Add(new MallData
            {
                m_nItemType = id,
                m_nDiscount = (byte)(i % 3 == 0 ? 80 : 100),
                m_bHot = i % 5 == 0,
                m_bNew = i % 7 == 0,
                m_bCanSend = true,
                m_bShow = true,
                m_nCurrency = (byte)(1 + (i % 3)),
                m_nPrice1 = 100 + (uint)i,
                m_nPrice2 = 300 + (uint)i,
                m_nShowIdx = (ushort)i,
            });
        }

        Config_t_item.Instance = Config_t_item.FromRows([.. items]);
        hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(Corvale.LocalServer.Game.RoleService.RoleData(
            new Corvale.LocalServer.Game.RoleRecord { RoleId = 7, Name = "Self", Gem = 1000, Gold = 5000, Pt = 100 }, 1_700_000_000)));
        hub.CClothGroups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup());
        hub.CMall.ServerTime = () => 1_800_000_000;
        hub.CMall.OnPushMsgMallAllGoodsInfo(new GameMsg_S2C_Mall_Sync { m_bEnd = true, m_listData = goods });

        UIManager.ShowUISync(UIFlag.ui_bag, UIFlag.ui_mall, UIFlag.none, false, null, UIFlag.none);
        _host.Step(3, Dt);
        _mall = (UI_MallWnd)UIManager.GetUIWnd(UIFlag.ui_mall)!;
        _mall.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        _host.Step(1, Dt);
        if (_mall.m_ListCurGoods.Count < Goods / 2 || _mall.listMallTagRow.Count == 0)
        {
            throw new InvalidOperationException($"the mall's clothing shows {_mall.m_ListCurGoods.Count} goods in {_mall.listMallTagRow.Count} rows");
        }

        _searchText = Config_t_item.Instance!.GetConfig(rows[1].f_ItemID)!.f_Name;
        _view = _mall.wrapContentHelpTag!.WrapContent!.CachedView!;
        VerifySwitchAndSearch();
        VerifyScroll();
        VerifyCartTotals();
        _mall.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
    }

    // The slowest of 20 switches (and of 20 searches), each with the frame that shows it, against one frame's budget.
    private void VerifySwitchAndSearch()
    {
        var slowestSwitch = TimeSpan.Zero;
        var slowestSearch = TimeSpan.Zero;
        for (var i = 0; i < 20; i++)
        {
            slowestSwitch = Max(slowestSwitch, Time(SwitchTab));
            slowestSearch = Max(slowestSearch, Time(Search));
            if (_mall.m_ListCurGoods.Count == 0 || _mall.m_ListCurGoods.Exists(g => !g.ItemData!.ConfigData!.f_Name.Contains(_searchText, StringComparison.Ordinal)))
            {
                throw new InvalidOperationException($"the search for '{_searchText}' shows goods of other names");
            }
        }

        Console.WriteLine($"// mall: slowest tab switch {slowestSwitch.TotalMilliseconds:0.00} ms, slowest search {slowestSearch.TotalMilliseconds:0.00} ms (budget {FrameBudget.TotalMilliseconds:0.0} ms)");
        if (slowestSwitch > FrameBudget || slowestSearch > FrameBudget)
        {
            throw new InvalidOperationException($"a tab switch took {slowestSwitch.TotalMilliseconds:0.00} ms and a search {slowestSearch.TotalMilliseconds:0.00} ms; the budget is one frame");
        }
    }

    private static TimeSpan Max(TimeSpan a, TimeSpan b) => a > b ? a : b;

    private TimeSpan Time(Action act)
    {
        var clock = Stopwatch.StartNew();
        act();
        return clock.Elapsed;
    }

    private void SwitchTab()
    {
        _tab = (_tab % 6) + 1;
        _mall.OnMainTagChooseHandle(_tab);
        _host.Step(1, Dt);
    }

    private void Search()
    {
        _mall.ShowGoodsByName(_searchText);
        _host.Step(1, Dt);
    }

    private void VerifyScroll()
    {
        _mall.OnMainTagChooseHandle((int)MallFilter_Main.Clothing);
        _host.Step(1, Dt);
        var reached = 0;
        var (allocating, medianMs) = BenchUi.ScrollPasses(3, FramesPerRun, Frame, () => reached = Math.Max(reached, CheckCells()), () => _direction = -_direction);
        BenchUi.HoldScroll("mall", allocating, medianMs);

        if (reached < Math.Min(_mall.m_ListCurGoods.Count - 1, (int)(FramesPerRun * Step / _mall.wrapContentHelpTag!.cellHeight * 4)) / 2)
        {
            throw new InvalidOperationException($"the rows reached goods {reached} of {_mall.m_ListCurGoods.Count}");
        }
    }

    // A shown cell holds the goods its row's place names; returns the furthest goods shown.
    private int CheckCells()
    {
        var furthest = 0;
        var list = _mall.m_ListCurGoods;
        foreach (var row in _mall.listMallTagRow)
        {
            var line = (int)MathF.Round(-row.Transform.LocalPosition.Y / _mall.wrapContentHelpTag!.cellHeight);
            var cells = row.arrayItems;
            for (var i = 0; i < cells.Count; i++)
            {
                var index = (line * cells.Count) + i;
                if (index < list.Count && !ReferenceEquals(cells[i].GoodsData, list[index]))
                {
                    throw new InvalidOperationException($"the cell of goods {index} shows {cells[i].GoodsData?.ItemID}");
                }

                furthest = Math.Max(furthest, index);
            }
        }

        return furthest;
    }

    // 200 lines of the first goods in every currency: the totals made again 1,000 times without a byte, and equal to the lines' sum.
    private void VerifyCartTotals()
    {
        var cart = ShoppingCartData.Singleton;
        cart.CleanData(OpenShoppingCartType.OpenShoppingCart);
        foreach (var goods in _mall.m_ListCurGoods.Take(200))
        {
            cart.AddInShoppingCart(goods, ePriceType.SevenDay);
        }

        cart.CalculateAllPrice(OpenShoppingCartType.OpenShoppingCart, false);
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            cart.CalculateAllPrice(OpenShoppingCartType.OpenShoppingCart, false);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        var lines = cart.GetGoodsByType(OpenShoppingCartType.OpenShoppingCart);
        var gold = lines.Where(l => l.m_Goods.CurrencyType == CurrencyType.CurrencyType_Gold).Sum(l => (long)l.m_Goods.GetGoodsPrices(l.m_PriceType)!.CurrentPrice);
        if (allocated != 0 || cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gold) != gold)
        {
            throw new InvalidOperationException($"the cart totals allocated {allocated} bytes; gold {cart.GetTotalPriceByType(CurrencyType.CurrencyType_Gold)} for lines worth {gold}");
        }
    }

    private void Frame()
    {
        _view.MoveRelative(new Vector3(0, Step * _direction, 0));
        _host.Step(1, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>600 frames down the clothing grid or back up it (alternating), reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void ScrollFrame()
    {
        for (var f = 0; f < FramesPerRun; f++)
        {
            Frame();
        }

        _direction = -_direction;
    }

    [Benchmark]
    public void TabSwitch() => SwitchTab();

    [Benchmark]
    public void SearchByName() => Search();

    [Benchmark]
    public void CartTotals() => ShoppingCartData.Singleton.CalculateAllPrice(OpenShoppingCartType.OpenShoppingCart, false);
}
