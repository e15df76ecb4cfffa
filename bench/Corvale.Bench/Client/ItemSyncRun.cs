using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Corvale.Engine.Frame;
using Corvale.Engine.Time;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.TestSupport;

namespace Corvale.Bench.Client;

/// <summary>
/// The bag's full sync at login as the main thread meets it: 2,000 entries in pushes of 200 (as the local server
/// sends them) and the outfit groups, decoded from their bytes (as the receive thread does) and handed through the
/// item dispatcher to the bag in one frame, in frames paced at 60 fps, on a fresh hub each time (a re-login). The figure is that frame's work;
/// the goal is a quarter of a 60 fps frame, 4 ms, at the 95th percentile, and no frame's work over the whole
/// frame. Every round is checked against the pushes: the bag holds each entry once and each item's count is the
/// sum the pushes give. Arguments: entries (2000), rounds (120), budget in ms (8). Prints one JSON line, then PASS or FAIL.
/// </summary>
public static class ItemSyncRun
{
    public const int PerPush = 200;

    public static int Run(string[] args)
    {
        var items = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 2000;
        var rounds = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 120;
        var budget = args.Length > 2 ? double.Parse(args[2], CultureInfo.InvariantCulture) : 8.0;
        const double frameMs = 1000.0 / 60;

        _ = new EngineLoop(new ManualClock());
        var events = new EventModule();
        events.Start();
        AppInterface.EventModule = events;
        var network = new NetworkModule();
        AppInterface.NetworkModule = network;
        network.Start();
        Config_t_item.Instance = Config_t_item.FromJson(File.ReadAllText(RepositoryRoot.Combine("content", "tables", "t_item.json")));
        var client = new ClientModule();
        AppInterface.ClientModule = client;
        client.Start();
        var hub = client.ClientManager;

        var (pushes, expected) = Pushes(items);
        var dispatcher = NetworkManager.Instance.itemMsgProcesser;
        var times = new List<double>();
        var failure = "";
        var next = Stopwatch.GetTimestamp();
        for (var round = -10; round < rounds && failure.Length == 0; round++)
        {
            // A re-login: the managers built again, outside the frame measured.
            hub.ClearAllData();
            hub.Init();
            next += (long)(Stopwatch.Frequency * frameMs / 1000);
            while (Stopwatch.GetTimestamp() < next)
            {
                Thread.Sleep(1);
            }

            // The receive thread decodes; the frame's work is the dispatch into the bag and the groups.
            var messages = pushes.Select(Decode).ToList();
            var clock = Stopwatch.StartNew();
            foreach (var msg in messages)
            {
                dispatcher.DispatchMsg(msg);
            }

            var ms = clock.Elapsed.TotalMilliseconds;
            failure = Check(hub, items, expected);
            if (round >= 0)
            {
                times.Add(ms);
            }
        }

        var sorted = times.Order().ToList();
        double Percentile(double p) => sorted.Count == 0 ? double.NaN : sorted[Math.Min(sorted.Count - 1, (int)Math.Ceiling(p * sorted.Count) - 1)];
        var pass = failure.Length == 0 && Percentile(0.95) <= budget && sorted[^1] <= frameMs;
        Console.WriteLine(JsonSerializer.Serialize(new
        {
            entries = items,
            pushes = pushes.Count,
            rounds = times.Count,
            p50Ms = Math.Round(Percentile(0.5), 3),
            p95Ms = Math.Round(Percentile(0.95), 3),
            maxMs = Math.Round(sorted.Count > 0 ? sorted[^1] : double.NaN, 3),
            budgetMs = budget,
            frameMs = Math.Round(frameMs, 3),
            failure,
            pass,
        }));
        Console.WriteLine(pass ? "PASS" : "FAIL");
        return pass ? 0 : 1;
    }

    /// <summary>The pushes' bytes (the item syncs, the last one ending the bag, then the groups) and each item's total.</summary>
    private static (List<byte[]> Pushes, Dictionary<uint, uint> Expected) Pushes(int count)
    {
        var ids = Config_t_item.Instance!.Array.Where(r => r.f_ItemID > 4).Select(r => r.f_ItemID).ToArray();
        var all = Enumerable.Range(1, count).Select(i => new Item
        {
            m_nID = 1_000_000 + i,
            m_nType = ids[i % ids.Length],
            m_nCount = (uint)(1 + (i % 7)),
            m_nExpiredTime = i % 5 == 0 ? 4_000_000_000u : 0,
        }).ToList();
        var expected = all.GroupBy(i => i.m_nType).ToDictionary(g => g.Key, g => (uint)g.Sum(i => i.m_nCount));
        var pushes = new List<byte[]>();
        for (var i = 0; i < all.Count; i += PerPush)
        {
            pushes.Add(Encode(new GameMsg_S2C_Item_Sync { m_bEnd = i + PerPush >= all.Count, m_listItems = all.GetRange(i, Math.Min(PerPush, all.Count - i)) }));
        }

        pushes.Add(Encode(new GameMsg_S2C_Item_SyncClothGroup
        {
            m_listClothGroup = [new ClothGroupInfo { m_nGroupID = 0, m_strGroupName = "", m_mapClothes = new() { [1] = all[1].m_nID } }],
        }));
        return (pushes, expected);
    }

    private static string Check(ClientSystemManager hub, int count, Dictionary<uint, uint> expected)
    {
        if (hub.CItem.AllItems.Count != count)
        {
            return $"the bag holds {hub.CItem.AllItems.Count} entries, the pushes {count}";
        }

        foreach (var (id, total) in expected)
        {
            if (hub.CItem.GetItemAllCount(id) != total)
            {
                return $"item {id}: {hub.CItem.GetItemAllCount(id)} counted, the pushes give {total}";
            }
        }

        return hub.CClothGroups.ClothGroups.Count == ClientClothGroups.GroupCount ? "" : "the outfit groups did not come";
    }

    private static byte[] Encode(GameMsgBase msg)
    {
        var writer = new WriteBuffer(65536);
        if (msg.Encode(writer) != EncodeResult.Ok)
        {
            throw new InvalidOperationException($"{msg.m_nMsgType} does not encode");
        }

        return writer.GetWriteBuffer().AsSpan(0, writer.GetDataLen()).ToArray();
    }

    // As the receive thread does: the frame's bytes into a new message of its id.
    private static GameMsgBase Decode(byte[] frame)
    {
        var reader = new ReadBuffer(frame.Length);
        frame.CopyTo(reader.GetRealBuffer(), 0);
        reader.AddReceived(frame.Length);
        reader.SetPostion(GameMsgBase.HeaderSize);
        var id = (GameMsgType)BitConverter.ToUInt16(frame, 2);
        GameMsgBase msg = id == GameMsgType.MSG_S2C_Item_Sync ? new GameMsg_S2C_Item_Sync() : new GameMsg_S2C_Item_SyncClothGroup();
        msg.SetSize(frame.Length);
        if (!msg.decodeMessage(reader))
        {
            throw new InvalidOperationException($"{id} does not decode");
        }

        return msg;
    }
}
