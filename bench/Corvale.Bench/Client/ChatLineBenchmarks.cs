using BenchmarkDotNet.Attributes;
using Corvale.Engine.App;
using Corvale.Engine.Frame;
using Corvale.Engine.Objects;
using Corvale.Engine.Time;
using Corvale.Engine.Ui;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.TestSupport;

namespace Corvale.Bench.Client;

/// <summary>
/// A chat line received (stored in Total, Current and World, each list already full, so every line trims), a
/// line laid out for the HUD (masking, the HUD cut, glyph walk, one sticker), and one frame of the chat list's
/// upkeep over 200 records and ten cells. Goal: each well under 20 µs, so a burst of fifty lines costs less than
/// a millisecond of a 60 fps frame, and the list's frame allocates nothing. Each run checks what it did: the lists
/// keep their cap and end with the new line, the HUD text holds its sticker's placeholder, the list keeps its
/// cells; the set-up runs ten seconds of list frames first and refuses to go on when they allocated. Each run is a
/// batch of 50, held to the goal on average; the list's frames also to 0 bytes (a received line and a laid-out line
/// are new records and strings by their nature).
/// </summary>
[MemoryDiagnoser]
public class ChatLineBenchmarks
{
    private const int Batch = 50;

    /// <summary>The goal of each operation, in microseconds.</summary>
    public const double GoalMicroseconds = 20;

    private ClientChat _chat = null!;
    private UiLabel _label = null!;
    private GameMsg_S2C_ChatRes _push = null!;
    private ChatInfo _hudLine = null!;
    private EventModule _events = null!;
    private DynamicFlexibleSizeScrollView _list = null!;

    [GlobalSetup]
    public void Setup()
    {
        _ = new EngineLoop(new ManualClock());
        _events = new EventModule();
        _events.Start();
        AppInterface.EventModule = _events;
        var net = new NetworkModule();
        AppInterface.NetworkModule = net;
        net.Start();
        Config_t_sticker.Instance = Config_t_sticker.FromRows(new Item_t_sticker { f_ID = 1, f_MaxNum = 16 });
        Config_t_sensitive.Instance = Config_t_sensitive.FromRows(new Item_t_sensitive { f_key = "idiot" }, new Item_t_sensitive { f_key = "scam" });
        _chat = new ClientChat();
        _chat.Init();
        _label = new SceneObject("hud line").AddComponent<UiLabel>();
        (_label.FontSize, _label.Width, _label.SupportMarkup, _label.Overflow) = (20, 440, false, UiOverflow.ResizeHeight);
        _push = new GameMsg_S2C_ChatRes { m_nChannel = 2, m_strText = "anyone up for a dance in room 12?", m_aSendPlayerInfo = new PlayerBaseInfo { m_nRoleID = 7, m_strRoleName = "Olek" } };
        for (var i = 0; i < 200; i++)
        {
            _chat.OnChatResponse(_push);
        }

        _hudLine = new ChatInfo { Channel = EChatChannel.Current, Content = "see you at the fountain #12# in five minutes, ok?" };
        _list = ChatList();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var frame = 0; frame < 600; frame++)
        {
            _list.CheckList();
        }

        if (GC.GetAllocatedBytesForCurrentThread() != before)
        {
            throw new InvalidOperationException("The chat list's upkeep allocated while the reader stood still.");
        }

        BenchGoal.Warm(() =>
        {
            OneListFrame();
            OneReceivedLine();
            OneHudLine();
        }, 0.5);
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int ListFrame()
    {
        var goal = BenchGoal.Start();
        var cells = 0;
        for (var i = 0; i < Batch; i++)
        {
            cells = OneListFrame();
        }

        goal.Hold("chat list frame", Batch, GoalMicroseconds);
        return cells;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public ChatInfo ReceiveLine()
    {
        var goal = BenchGoal.Start();
        ChatInfo line = null!;
        for (var i = 0; i < Batch; i++)
        {
            line = OneReceivedLine();
        }

        goal.Hold("received chat line", Batch, GoalMicroseconds, long.MaxValue);
        return line;
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public string MergeHudLine()
    {
        var goal = BenchGoal.Start();
        var text = "";
        for (var i = 0; i < Batch; i++)
        {
            text = OneHudLine();
        }

        goal.Hold("HUD chat line", Batch, GoalMicroseconds, long.MaxValue);
        return text;
    }

    private int OneListFrame()
    {
        _list.CheckList();
        if (_list.itemList.Count != 10 || _list.curMaxShow != 199)
        {
            throw new InvalidOperationException($"The chat list lost its cells or its place ({_list.itemList.Count} cells, last shown {_list.curMaxShow}).");
        }

        return _list.itemList.Count;
    }

    private ChatInfo OneReceivedLine()
    {
        _chat.OnChatResponse(_push);
        _events.Update();
        var world = _chat.GetInfoListByTag(EChatShowTag.World, 0)!;
        if (world.Count is < 181 or > 200 || world[^1].Content != _push.m_strText || _chat.GetInfoListByTag(EChatShowTag.Total, 0)!.Count > 200)
        {
            throw new InvalidOperationException("A received line was not stored under the cap.");
        }

        return world[^1];
    }

    private string OneHudLine()
    {
        var text = _chat.MergeContent(_hudLine, _label, out var stickers, true);
        if (stickers.Count != 1 || !text.Contains(ChatCommonDef.ReplaceSpace, StringComparison.Ordinal) || !text.StartsWith(": see", StringComparison.Ordinal))
        {
            throw new InvalidOperationException("The HUD line was not laid out with its sticker.");
        }

        return text;
    }

    // Two hundred records and ten cells 44 apart, the newest at the bottom; the clip region (y from -220 to 80) shows
    // cells 3 to 9, so the upkeep neither adds nor recycles: the frame of a reader who does not scroll.
    private static DynamicFlexibleSizeScrollView ChatList()
    {
        var view = new SceneObject("chat list");
        var panel = view.AddComponent<UiPanel>();
        (panel.Clipping, panel.ClipCenter, panel.ClipSize) = (UiClipping.Clip, new System.Numerics.Vector2(0, -70), new System.Numerics.Vector2(400, 300));
        view.AddComponent<UiScrollView>();
        var table = new SceneObject("table");
        table.Transform.SetParent(view.Transform, false);
        table.AddComponent<UiTable>();
        var list = view.AddComponent<DynamicFlexibleSizeScrollView>();
        list.getItemCtrl = static () =>
        {
            var obj = new SceneObject("cell");
            var cell = obj.AddComponent<DFSItemCtrl>();
            cell.SetLink(c => c.widget, obj.AddComponent<UiSprite>());
            (cell.widget!.Width, cell.widget.Height) = (300, 40);
            return cell;
        };
        list.onInitItem = static (cell, data, index) => cell.SetData(data, index);
        list.ShowAllItems([.. Enumerable.Range(0, 200).Select(i => new ChatInfo { Content = "line " + i })]);
        for (var i = 0; i < list.itemList.Count; i++)
        {
            list.itemList[i].Transform.LocalPosition = new System.Numerics.Vector3(0, 200 - (i * 44), 0);
        }

        // The refill scrolled the view to its content's start; put it back where the positions above assume it.
        panel.ClipOffset = System.Numerics.Vector2.Zero;
        view.Transform.LocalPosition = System.Numerics.Vector3.Zero;

        return list;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        ResettableState.ResetAll();
        BenchGoal.Verdict();
    }
}
