using System.Diagnostics;
using System.Numerics;
using System.Text.Json;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;
using Corvale.LocalServer.Game;
using Corvale.TestSupport;

namespace Corvale.Bench.UiGame;

/// <summary>
/// The chat window from its own layout with 200 lines in every channel (players' lines and the player's own,
/// horn lines, stickers, lines of one to four rows), in whole engine frames at 60 fps. First the list is scrolled
/// from its newest line to its oldest and back four times, 24 units a frame (a fast drag): goal 0 bytes a frame
/// after the first two passes, which lay each line out once and grow the pools of cells and stickers to what the
/// view needs at once. Then 100 new lines arrive, one every half second, while the
/// reader is at the newest line: each must be laid out alone (one cell filled, the list never filled again) and
/// shown in view within three frames; the frame that lays it out is timed (goal: its p99 within a quarter of a
/// frame, 4.2 ms). The truth every frame is held to: each cell shows the line its place in the list names, the
/// cells stand in the list's order, and the pass reached both ends. Any miss fails the run.
/// </summary>
public static class ChatWindowRun
{
    private const float Dt = 1f / 60;
    private const float Step = 24;
    private const int Passes = 4;

    // The first passes lay each line out once and grow the pools of cells and stickers to the most the view needs at once.
    private const int WarmUpPasses = 2;
    private const int NewLines = 100;
    private const double FrameBudgetMs = 1000.0 / 60 / 4;

    private static readonly string[] Texts =
    [
        "anyone up for a dance in room 12?",
        "see you at the fountain #12# in five minutes, all right?",
        "hi",
        "the new song in the third album is great, the chorus goes on and on and the bridge is even better, try it on hard",
        "#23# #35#",
        "[FF0000]red text[-] shows as typed",
        "who wants to join our crew? we dance every evening at eight, all levels welcome, no need to be good, just come",
    ];

    public static int Run(string[] args)
    {
        var failures = new List<string>();
        var host = new HeadlessHost();
        try
        {
            var (wnd, list) = Open(host);
            var hub = AppInterface.ClientHub!;
            var fills = 0;
            var refills = 0;
            var fill = list.onInitItem!;
            list.onInitItem = (cell, data, index) =>
            {
                fills++;
                fill(cell, data, index);
            };
            var recycleAll = list.recycleAllChatInfoCell!;
            list.recycleAllChatInfoCell = cells =>
            {
                refills++;
                recycleAll(cells);
            };

            var scroll = Scroll(host, list, failures);
            var arrivals = Arrive(host, hub, list, () => fills, () => refills, failures);

            Console.WriteLine(JsonSerializer.Serialize(new
            {
                lines = list.itemDataList!.Count,
                scrolledFrames = scroll.Frames,
                warmUpPasses = WarmUpPasses,
                warmUpAllocatingFrames = scroll.Warming,
                allocatingFrames = scroll.Allocating,
                maxBytesAFrame = scroll.MaxBytes,
                reachedOldest = scroll.ReachedOldest,
                newLines = NewLines,
                cellsFilledPerLine = arrivals.FillsPerLine,
                listRefills = arrivals.Refills,
                framesToShowMax = arrivals.FramesToShow,
                layoutFrameP50Ms = Math.Round(arrivals.P50, 3),
                layoutFrameP99Ms = Math.Round(arrivals.P99, 3),
                frameBudgetMs = Math.Round(FrameBudgetMs, 2),
                failures,
            }));
            GC.KeepAlive(wnd);
        }
        catch (Exception e)
        {
            failures.Add(e.GetType().Name + ": " + e.Message);
            Console.WriteLine(JsonSerializer.Serialize(new { failures }));
        }
        finally
        {
            host.Dispose();
        }

        Console.WriteLine(failures.Count == 0 ? "PASS" : "FAIL");
        return failures.Count == 0 ? 0 : 1;
    }

    private static (UI_ChatChannelWnd Wnd, DynamicFlexibleSizeScrollView List) Open(HeadlessHost host)
    {
        var events = BenchUi.StartUi();
        foreach (var table in new[] { "t_sticker", "t_sensitive", "t_item", "t_head_icon" })
        {
            var json = File.ReadAllText(RepositoryRoot.Combine("content", "tables", table + ".json"));
            switch (table)
            {
                case "t_sticker": Config_t_sticker.Instance = Config_t_sticker.FromJson(json); break;
                case "t_sensitive": Config_t_sensitive.Instance = Config_t_sensitive.FromJson(json); break;
                case "t_item": Config_t_item.Instance = Config_t_item.FromJson(json); break;
                case "t_head_icon": Config_t_head_icon.Instance = Config_t_head_icon.FromJson(json); break;
            }
        }

        var hub = BenchUi.StartClient();
        hub.CPlayer.OnRoleData(WireFrames.Decode<GameMsg_S2C_CreateRoleSuc>(RoleService.RoleData(new RoleRecord { RoleId = 42, Name = "Mira" }, 1_700_000_000)));
        BenchUi.WriteLayoutPackage("ui_chat_channel", "ui_chat_channel");
        BenchUi.WritePictures(Config_t_head_icon.Instance!.Array.Select(r => ("headicon", r.f_IconName)).Append(("itemicon", Utility.DefaultHeadFrameName)));

        // 200 lines in each channel's list: nearby lines (also in the world list), world lines, horn lines.
        for (var i = 0; i < 200; i++)
        {
            foreach (var channel in new[] { EChatChannel.Current, EChatChannel.World, EChatChannel.Global })
            {
                hub.CChat.OnChatResponse(Line(channel, i, channel == EChatChannel.Global ? EChatFlag.Horn : EChatFlag.None));
            }
        }

        events.Update();
        UIManager.ShowUISync(UIFlag.ui_chat_channel, EChatShowTag.World);
        host.Step(4, Dt);
        var wnd = (UI_ChatChannelWnd)UIManager.GetUIWnd(UIFlag.ui_chat_channel)!;
        var list = wnd.CommonDFSSV!;
        if (list.itemDataList!.Count != 200 || list.itemList.Count == 0)
        {
            throw new InvalidOperationException($"the window shows {list.itemList.Count} cells of {list.itemDataList.Count} lines");
        }

        return (wnd, list);
    }

    private static GameMsg_S2C_ChatRes Line(EChatChannel channel, int i, EChatFlag flag = EChatFlag.None) => new()
    {
        m_nChannel = (byte)channel,
        m_nChatFlag = (byte)flag,
        m_strText = Texts[i % Texts.Length],
        m_aSendPlayerInfo = i % 5 == 0
            ? AppInterface.ClientHub!.CPlayer.GetSelfPlayerBaseInfo()
            : new PlayerBaseInfo { m_nRoleID = (uint)(100 + (i % 4)), m_strRoleName = "Dancer" + (i % 4), m_nSex = (byte)(i % 2), m_nHeadPhoto = (byte)(1 + (i % 3)) },
    };

    /// <summary>Up to the oldest line and back down to the newest, <see cref="Passes"/> times; frames after the first pass may not allocate.</summary>
    private static (int Frames, int Allocating, int Warming, long MaxBytes, bool ReachedOldest) Scroll(HeadlessHost host, DynamicFlexibleSizeScrollView list, List<string> failures)
    {
        var view = list.sv!;
        int frames = 0, allocating = 0, warming = 0;
        long maxBytes = 0;
        var reachedOldest = false;
        for (var pass = 0; pass < Passes; pass++)
        {
            foreach (var direction in new[] { -1, 1 })
            {
                for (var f = 0; f < 20_000; f++)
                {
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    view.MoveRelative(new Vector3(0, Step * direction, 0));
                    Frame(host);
                    var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                    frames++;
                    if (pass >= WarmUpPasses && bytes != 0)
                    {
                        allocating++;
                        maxBytes = Math.Max(maxBytes, bytes);
                    }
                    else if (bytes != 0)
                    {
                        warming++;
                    }

                    if (Check(list) is { } fault)
                    {
                        failures.Add($"pass {pass}, frame {f}: {fault}");
                        return (frames, allocating, warming, maxBytes, reachedOldest);
                    }

                    var end = direction < 0 ? ReferenceEquals(list.itemList[0].Data, list.itemDataList![0]) && Shown(list, 0)
                        : ReferenceEquals(list.itemList[^1].Data, list.itemDataList![^1]) && Shown(list, list.itemList.Count - 1);
                    if (end)
                    {
                        reachedOldest |= direction < 0;
                        break;
                    }
                }
            }
        }

        if (allocating > 0)
        {
            failures.Add($"{allocating} scrolled frames after the first {WarmUpPasses} passes allocated (at most {maxBytes} bytes)");
        }

        if (!reachedOldest)
        {
            failures.Add("the scroll never reached the oldest line");
        }

        return (frames, allocating, warming, maxBytes, reachedOldest);
    }

    /// <summary>New lines one every half second with the reader at the newest line: each laid out alone and shown soon.</summary>
    private static (int FillsPerLine, int Refills, int FramesToShow, double P50, double P99) Arrive(HeadlessHost host, ClientSystemManager hub, DynamicFlexibleSizeScrollView list,
        Func<int> fills, Func<int> refills, List<string> failures)
    {
        var refillsBefore = refills();
        var layoutTimes = new List<double>();
        int maxFills = 0, framesToShow = 0;
        for (var n = 0; n < NewLines; n++)
        {
            var fillsBefore = fills();
            hub.CChat.OnChatResponse(Line(EChatChannel.World, n + 3));
            var line = hub.CChat.GetInfoListByTag(EChatShowTag.World, 0)![^1];
            var shownAfter = -1;
            for (var f = 0; f < 30; f++)
            {
                var fillsNow = fills();
                var clock = Stopwatch.GetTimestamp();
                Frame(host);
                var ms = Stopwatch.GetElapsedTime(clock).TotalMilliseconds;
                if (fills() > fillsNow)
                {
                    layoutTimes.Add(ms);
                }

                if (shownAfter < 0 && ReferenceEquals(list.itemList[^1].Data, line) && Shown(list, list.itemList.Count - 1))
                {
                    shownAfter = f + 1;
                }

                if (Check(list) is { } fault)
                {
                    failures.Add($"new line {n}, frame {f}: {fault}");
                    return (maxFills, refills() - refillsBefore, framesToShow, 0, 0);
                }
            }

            maxFills = Math.Max(maxFills, fills() - fillsBefore);
            framesToShow = Math.Max(framesToShow, shownAfter < 0 ? int.MaxValue : shownAfter);
        }

        layoutTimes.Sort();
        var p50 = layoutTimes.Count == 0 ? 0 : layoutTimes[layoutTimes.Count / 2];
        var p99 = layoutTimes.Count == 0 ? 0 : layoutTimes[Math.Min(layoutTimes.Count - 1, (int)Math.Ceiling(0.99 * layoutTimes.Count) - 1)];
        if (maxFills > 1)
        {
            failures.Add($"a new line filled {maxFills} cells");
        }

        if (refills() != refillsBefore)
        {
            failures.Add($"the list was filled again {refills() - refillsBefore} times for new lines");
        }

        if (framesToShow > 3)
        {
            failures.Add(framesToShow == int.MaxValue ? "a new line never showed" : $"a new line took {framesToShow} frames to show");
        }

        if (p99 > FrameBudgetMs)
        {
            failures.Add($"the p99 frame laying a new line out took {p99:F2} ms, more than {FrameBudgetMs:F2} ms");
        }

        return (maxFills, refills() - refillsBefore, framesToShow, p50, p99);
    }

    // The cells show consecutive lines of the list, the newest at the bottom, each with its text.
    private static string? Check(DynamicFlexibleSizeScrollView list)
    {
        var data = list.itemDataList!;
        var previous = -1;
        for (var i = 0; i < list.itemList.Count; i++)
        {
            var cell = (ChatChannelUnitCtrl)list.itemList[i];
            var at = cell.Data is { } line ? data.IndexOf(line) : -1;
            if (at < 0)
            {
                return $"cell {i} shows a line the list does not hold";
            }

            if (i > 0 && at != previous + 1)
            {
                return $"cell {i} (line {at}) does not follow cell {i - 1} (line {previous})";
            }

            if (cell.GetInstanceUnit(cell.Data!)?.Content?.Text is not { Length: > 0 })
            {
                return $"cell {i} shows no text";
            }

            previous = at;
        }

        return null;
    }

    // A frame as the start-up object runs one: the queued events first, then the engine's step.
    private static void Frame(HeadlessHost host)
    {
        ((EventModule)AppInterface.EventModule!).Update();
        host.Step(1, Dt);
    }

    private static bool Shown(DynamicFlexibleSizeScrollView list, int cell) =>
        list.itemList[cell].widget is { } w && list.currUIPanel!.IsVisible(w);
}
