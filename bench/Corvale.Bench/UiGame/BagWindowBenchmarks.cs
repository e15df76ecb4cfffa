using System.Numerics;
using BenchmarkDotNet.Attributes;
using Corvale.Engine.Ui;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Shop;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// The bag window over 2,000 costumes, from its own layouts with the sample item table, scrolled through its
/// costume list 37 units a frame for 600 frames (a fast fling at 60 fps), then back; a frame is the list's move and
/// one whole engine frame (the cells' press checks, the UI pass). Goals: 0 bytes a scrolled frame (the lists recycle
/// their rows, and the texts and icons are made when the tab fills) and a median scrolled frame within 0.5 ms. The set-up opens the window, then runs the
/// frames with checks and refuses to go on when a frame after the first pass allocates, when a shown cell holds an
/// entry other than the one its place in the list names or shows no icon, or when the rows did not move far.
/// </summary>
[MemoryDiagnoser]
public class BagWindowBenchmarks
{
    private const int Items = 2000;
    private const int FramesPerRun = 600;
    private const float Step = 37;
    private const float Dt = 1f / 60;

    private HeadlessHost _host = null!;
    private UI_BagWnd _bag = null!;
    private UiScrollView _view = null!;
    private float _direction = 1;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        BenchUi.StartUi();
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_item.json")));
        var hub = BenchUi.StartClient();
        BenchUi.WriteLayoutPackage("ui_bag", "ui_bag", UI_BagWnd.RowTemplate);

        // Every item's icon as the content build makes it.
        BenchUi.WritePictures(Config_t_item.Instance!.Array.Select(r => r.f_IconName).Where(n => n.Length > 0).Distinct().Select(n => ("itemicon", n)));

        // The costumes of the table (equipment of the parts 0 to 8, no default hands), over and over.
        var costumes = Config_t_item.Instance!.Array.Where(r => r.f_Type1 == 0 && r.f_Type2 <= 8).Select(r => r.f_ItemID).ToArray();
        hub.CItem.PushMsgItemSyncHandle(new GameMsg_S2C_Item_Sync
        {
            m_bEnd = true,
            m_listItems = [.. Enumerable.Range(1, Items).Select(i => new Item { m_nID = i, m_nType = costumes[i % costumes.Length], m_nCount = 1 })],
        });
        hub.CClothGroups.PushMsgItemSyncClothGroupHandle(new GameMsg_S2C_Item_SyncClothGroup());

        UIManager.ShowUISync(UIFlag.ui_bag, null);
        _host.Step(3, Dt);
        _bag = (UI_BagWnd)UIManager.GetUIWnd(UIFlag.ui_bag)!;
        if (_bag.currTagItems.Count != Items || _bag.listTagBagRow.Count == 0)
        {
            throw new InvalidOperationException($"the bag shows {_bag.currTagItems.Count} of {Items} costumes in {_bag.listTagBagRow.Count} rows");
        }

        _view = _bag.wrapContentHelpTag!.WrapContent!.CachedView!;
        Verify();
    }

    /// <summary>
    /// A pass down the list and back with every frame's cells checked, paced at 60 fps; the frames of the second and
    /// third passes may not allocate (in the first, a row's first refill may: a button's colour tween is made the first
    /// time it shows), and their median may take at most half a millisecond.
    /// </summary>
    private void Verify()
    {
        var firstShown = new HashSet<int>();
        var (allocating, medianMs) = BenchUi.ScrollPasses(3, FramesPerRun, Frame, () => CheckCells(firstShown), () => _direction = -_direction);
        BenchUi.HoldScroll("bag", allocating, medianMs);

        // 600 × 37 units over 126-unit rows of four: the list reached well past its first hundred rows.
        var expected = (int)(FramesPerRun * Step / 126 * 4);
        if (firstShown.Max() < expected)
        {
            throw new InvalidOperationException($"the rows reached entry {firstShown.Max()}, {expected} expected after the fling");
        }
    }

    // A shown cell holds the entry its row's place in the list names: row = -(y / row height), cell i of the row.
    private void CheckCells(HashSet<int> seen)
    {
        foreach (var row in _bag.listTagBagRow)
        {
            var line = (int)MathF.Round(-row.Transform.LocalPosition.Y / _bag.wrapContentHelpTag!.cellHeight);
            var cells = row.arrayItems;
            for (var i = 0; i < cells.Count; i++)
            {
                var index = (line * cells.Count) + i;
                var data = cells[i].Data;
                if (index < Items && !ReferenceEquals(data, _bag.currTagItems[index]))
                {
                    throw new InvalidOperationException($"the cell of entry {index} shows {data?.SingleID}");
                }

                if (index < Items && cells[i].txIcon!.MainTexture == 0)
                {
                    throw new InvalidOperationException($"the cell of entry {index} shows no icon");
                }

                seen.Add(index);
            }
        }
    }

    private void Frame()
    {
        _view.MoveRelative(new Vector3(0, Step * _direction, 0));
        _host.Step(1, Dt);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>600 frames down the list or back up it (alternating), reported per frame.</summary>
    [Benchmark(OperationsPerInvoke = FramesPerRun)]
    public void ScrollFrame()
    {
        for (var f = 0; f < FramesPerRun; f++)
        {
            Frame();
        }

        _direction = -_direction;
    }
}
