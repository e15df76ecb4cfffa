/*
 * Runs one hand-made measurement or the BenchmarkDotNet suite, chosen by the first command-line
 * word. A known word hands the remaining arguments to its run, whose return value becomes the exit
 * code, and BenchmarkDotNet is not started. Anything else passes the untouched arguments to
 * BenchmarkSwitcher, whose summaries then decide between exit code 0 and 1.
 */
using BenchmarkDotNet.Running;

namespace Corvale.Bench;

public static class Program
{
    public static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "audio-clock")
        {
            return Audio.AudioClockRun.Run(args[1..]);
        }

        // No arguments become "", which matches no case, so control leaves the switch and reaches
        // BenchmarkDotNet, as it does for an option such as --filter. The match is case-sensitive.
        switch (args.Length > 0 ? args[0] : "")
        {
            case "analytics-throughput":
                return Analytics.AnalyticsThroughputRun.Run(args[1..]);
            case "analytics-kill":
                return Analytics.AnalyticsKillRun.Run(args[1..]);
            case "analytics-driver":
                return Analytics.AnalyticsKillDriver.Run(args[1..]);
            case "capital-frames":
                return World.CapitalFrameTimeRun.Run(args[1..]);
            case "press-timing":
                return Dance.PressTimingRun.Run(args[1..]);
            case "room-load":
                return Server.RoomLoadRun.Run(args[1..]);
            // Optional arguments by position: roles, seconds, p99 limit in ms, heartbeat interval
            // in seconds.
            case "capital-lines":
                return Server.CapitalLinesRun.Run(args[1..]);
            // The capital-lines run starts this assembly again with this exact word, then port,
            // role count and seconds, none of which has a default. It reads the child's standard
            // output line by line, so the word and the output must stay in step with it.
            case "capital-peers":
                return Server.CapitalPeers.Run(args[1..]);
            case "chat-window":
                return UiGame.ChatWindowRun.Run(args[1..]);
            case "chat-relay":
                return Server.ChatRelayRun.Run(args[1..]);
            case "stuck-peer":
                return Server.StuckPeerRun.Run(args[1..]);
            case "idle-connections":
                return Server.IdleConnectionsRun.Run(args[1..]);
            case "server-hour":
                return Server.ServerHourRun.Run(args[1..]);
            case "costume-combine":
                return World.CostumeCombineRun.Run(args[1..]);
            case "dance-stage":
                return Dance.StageFrameRun.Run(args[1..]);
            case "dance-frame":
                return Dance.DanceFrameRun.Run(args[1..]);
            case "dance-wait":
                return Dance.DanceWaitRun.Run(args[1..]);
            case "dance-autoplay":
                return Dance.DanceAutoplayRun.Run(args[1..]);
            case "press-timing-window":
                return Dance.WindowPressTimingRun.Run(args[1..]);
            case "bubble-press-timing-window":
                return Dance.BubblePressTimingRun.Run(args[1..]);
            case "bubble-autoplay":
                return Dance.BubbleAutoplayRun.Run(args[1..]);
            case "track-autoplay":
                return Dance.TrackAutoplayRun.Run(args[1..]);
            // The seed defaults to the tick count and is printed with the result; pass it as the
            // third argument to reuse it.
            case "bag-kill":
                return Server.BagKillRun.Run(args[1..]);
            case "mall-kill":
                return Server.MallKillRun.Run(args[1..]);
            case "social-kill":
                return Server.SocialKillRun.Run(args[1..]);
            case "friend-list":
                return UiGame.FriendListRun.Run(args[1..]);
            case "item-sync":
                return Client.ItemSyncRun.Run(args[1..]);
            case "bundle-download":
                return Resources.BundleDownloadRatioRun.Run(args[1..]);
            case "client-memory":
                return App.ClientMemoryRun.Run(args[1..]);
            case "startup":
                return App.StartupRun.Run(args[1..]);
            case "tables-cold":
                return Tables.TablesColdRun.Run(args[1..]);
            case "tables-cold-child":
                return Tables.TablesColdRun.RunChild();
            case "event-bus":
                return App.EventBusRun.Run(args[1..]);
            case "ui-frame":
                return Ui.UiFrameRun.Run(args[1..]);
        }

        // A benchmark whose run or checks failed fails the program, so a broken figure never passes as a result.
        var summaries = BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        var failed = summaries.Any(s => s.HasCriticalValidationErrors || s.Reports.Any(r => !r.Success));
        // The single | evaluates both sides, so the paced ratios are printed even after a failed
        // benchmark. Means of 1800 ms plain and 2000 ms update give 0.9 and pass; a shape with
        // only one of the pair gives NaN, which fails the comparison and returns 1.
        return failed | !Resources.BundleDownloadRatioRun.PacedRatiosHold(summaries) ? 1 : 0;
    }
}
