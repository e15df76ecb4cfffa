using System.Diagnostics;
using System.Text.Json;
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Bench.Analytics;

/// <summary>
/// Kill test: a driver process sends analytics events to the loopback collector and is killed (SIGKILL) at a random
/// moment, twenty times, then restarted once more to drain its store. Every message that reached the store (seen
/// in a batch file after a kill) must end up at the collector exactly once by message id. Stored files found after a
/// kill must all be whole batches. Repeated posts of a batch (posted, killed before its file was removed) are counted:
/// the collector keeps the first and counts the repeat, so they are no duplicates. The exit code is 0 only when
/// nothing was lost, duplicated, torn or set aside, every driver lived until its kill and the drain emptied the store.
/// </summary>
public static class AnalyticsKillRun
{
    public static int Run(string[] args)
    {
        var kills = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 20;
        using var rig = new LoopbackCollector("corvale-analytics-bench-");
        var storeDir = rig.StoreDir;
        var accepted = new HashSet<string>(StringComparer.Ordinal);
        var torn = 0;
        var tempLeft = 0;
        var diedEarly = 0;
        var random = new Random(1234);
        for (var k = 0; k < kills; k++)
        {
            using var p = Start("send", rig, k);
            Thread.Sleep(random.Next(300, 3000));
            if (p.HasExited)
            {
                // A driver that stopped on its own (no collector, a crash) was not killed: the run proves nothing.
                diedEarly++;
                Console.WriteLine($"kill {k + 1}: the driver had already exited with {p.ExitCode}");
            }

            p.Kill(entireProcessTree: true);
            p.WaitForExit();
            foreach (var file in Directory.Exists(storeDir) ? Directory.GetFiles(storeDir) : [])
            {
                var name = Path.GetFileName(file);
                if (name.EndsWith(".tmp", StringComparison.Ordinal))
                {
                    tempLeft++;
                    continue;
                }

                var text = File.ReadAllText(file);
                if (!StoredBatch.IsValid(text))
                {
                    torn++;
                    continue;
                }

                using var doc = JsonDocument.Parse(text);
                foreach (var m in doc.RootElement.GetProperty("content").EnumerateArray())
                {
                    accepted.Add(m.GetProperty("msgId").GetString()!);
                }
            }

            Console.WriteLine($"kill {k + 1}: stored files {rig.StoredFiles().Length}, collector messages {rig.Store.MessageCount}");
        }

        int drainExit;
        using (var drain = Start("drain", rig, kills))
        {
            if (drain.WaitForExit(90_000))
            {
                drainExit = drain.ExitCode;
            }
            else
            {
                drain.Kill(true);
                drain.WaitForExit();
                drainExit = -1;
            }
        }

        var ids = rig.Store.MessageIds();
        var lost = accepted.Count(id => !ids.Contains(id));
        var left = rig.StoredFiles().Length;
        var badDir = storeDir + ".bad";
        var setAside = Directory.Exists(badDir) ? Directory.GetFiles(badDir).Length : 0;
        var result = new
        {
            kills,
            acceptedSeenInStore = accepted.Count,
            collectorMessages = rig.Store.MessageCount,
            lost,
            duplicateMessageIds = rig.Store.DuplicateMessageIds,
            repeatedBatchPosts = rig.Store.RepeatedPosts,
            tornStoredFiles = torn,
            unfinishedTempFilesSeen = tempLeft,
            filesLeftAfterDrain = left,
            storedFilesSetAside = setAside,
            driversExitedBeforeTheirKill = diedEarly,
            drainExitCode = drainExit,
        };
        Console.WriteLine(JsonSerializer.Serialize(result));
        var ok = lost == 0 && rig.Store.DuplicateMessageIds == 0 && torn == 0 && left == 0 && setAside == 0 && diedEarly == 0
            && drainExit == 0 && accepted.Count > 0;
        Console.WriteLine(ok ? "PASS" : "FAIL");
        return ok ? 0 : 1;
    }

    private static Process Start(string mode, LoopbackCollector rig, int run)
    {
        var info = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        info.ArgumentList.Add(typeof(AnalyticsKillRun).Assembly.Location);
        foreach (var a in new[] { "analytics-driver", mode, rig.WorkDir, rig.Server.BaseUrl, run.ToString(System.Globalization.CultureInfo.InvariantCulture) })
        {
            info.ArgumentList.Add(a);
        }

        info.Environment["CORVALE_ANALYTICS_SALT"] = LoopbackCollector.Salt;
        var p = Process.Start(info)!;
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }
}
