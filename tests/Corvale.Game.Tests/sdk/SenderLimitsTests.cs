/*
 * Tests timing and limits in the background senders without waiting for real minutes or filling
 * real storage. The heartbeat test moves a fake clock while the worker polls it in real time. The
 * two queue tests hold delivery back, by a gate or by Quiet, send more than the bound allows, then
 * release it and compare both the error lines and what was delivered. Results that worker threads
 * produce are awaited with SdkAssert.WaitFor, and the recorders lock their lists because those
 * threads write to them.
 */
using Corvale.Game.Sdk;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Sdk;

/// <summary>The heartbeat's timing on a clock the test moves, and the log lines of the two bounded queues.</summary>
public sealed class SenderLimitsTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly RecordingOsselLogger log = new();
    /// <summary>
    /// Collected so that Dispose stops their workers even after a failed assertion, and does so
    /// before the host goes away.
    /// </summary>
    private readonly List<OsselSDK> cores = [];

    public SenderLimitsTests() => OsselLog.Logger = log;

    public void Dispose()
    {
        foreach (var core in cores)
        {
            core.Shutdown();
        }

        host.Dispose();
    }

    [Fact]
    public void The_heartbeat_beats_once_per_five_minutes_of_the_clock_only_while_a_role_is_logged_in_and_not_paused()
    {
        // Read by the heartbeat's worker, moved by the test.
        var ticks = new DateTime(2024, 5, 1, 12, 0, 0).Ticks;
        var sent = new MapRecorder();
        // MessageSender takes the messages directly, so nothing has to listen at DataUrl. The
        // clock is read with Interlocked because the test thread changes the ticks while the
        // worker reads them.
        var config = new OsselSDKConfig(new OsselSDKEnvironment(host.DataPath, "LinuxPlayer"))
        {
            AppId = LoopbackCollector.AppId,
            DataUrl = "http://127.0.0.1:9",
            Salt = LoopbackCollector.Salt,
            MessageSender = sent,
            Clock = () => new DateTime(Interlocked.Read(ref ticks)),
        };

        var core = OsselSDK.Create(config);
        cores.Add(core);
        // This is the real pause between two looks at the clock, not the time between beats, which
        // is measured on the configured clock.
        core.Heartbeat.sleepDuration = TimeSpan.FromMilliseconds(5);
        core.OnRoleLogin(new RoleInfo { RoleId = "9" });
        var beats = () => sent.Count("device.heartbeat");

        // The worker looks every 5 ms; 20 looks at an unchanged clock are enough to see that it does not beat.
        void Advance(TimeSpan by)
        {
            Interlocked.Add(ref ticks, by.Ticks);
            Thread.Sleep(100);
        }

        // The clock stands at 299 s, one short of five minutes; the step to 301 s brings the first
        // beat.
        Advance(TimeSpan.FromSeconds(299));
        Assert.Equal(0, beats());
        Advance(TimeSpan.FromSeconds(2));
        SdkAssert.WaitFor(() => beats() == 1);
        Advance(TimeSpan.FromSeconds(299));
        // The clock is now at 600 s, but the interval runs from the last beat at 301 s, so only
        // 299 s have passed. A fixed 300 s grid would beat here.
        Assert.Equal(1, beats());
        Advance(TimeSpan.FromSeconds(2));
        SdkAssert.WaitFor(() => beats() == 2);

        core.OnPause();
        Advance(TimeSpan.FromMinutes(20));
        Assert.Equal(2, beats());

        // Back after more than five minutes: a new session, and a beat at once, the last one being long past.
        var session = core.Heartbeat.getSessionId();
        core.OnResume();
        Assert.NotEqual(session, core.Heartbeat.getSessionId());
        // The twenty paused minutes bring one beat, not four: missed intervals are not made up.
        SdkAssert.WaitFor(() => beats() == 3);

        core.OnRoleLogout();
        Advance(TimeSpan.FromMinutes(20));
        Assert.Equal(3, beats());
        Assert.False(core.Heartbeat.IsStarted);
    }

    [Fact]
    public void A_full_memory_queue_logs_once_when_it_starts_dropping_and_once_with_the_count_when_it_takes_messages_again()
    {
        using var gate = new ManualResetEventSlim(false);
        var downstream = new BlockingSender(gate);
        var batch = new BatchMessageSender(downstream, new ListBuilder(), 1, TimeSpan.FromHours(1), TimeSpan.FromMilliseconds(5), 3,
            static () => DateTime.MinValue);
        try
        {
            batch.Send(Map(0));
            // Message 0 must have left the queue before more are sent, or it would take up a place
            // and shift the counts below.
            SdkAssert.WaitFor(() => downstream.Entered);

            // The worker is held in its post: four more fit (the bound is three waiting, and one more is taken).
            for (var i = 1; i <= 6; i++)
            {
                // A message is refused only when more than three are already waiting, so 1 to 4
                // are queued and 5 and 6 are dropped.
                batch.Send(Map(i));
            }

            Assert.Equal(4, batch.QueuedCount);
            // Two messages were dropped but there is only one line, since just the change to
            // dropping is logged.
            Assert.Equal(["当前缓存消息个数：4, 占用内存太多数据丢弃！！！"], Errors);

            gate.Set();
            SdkAssert.WaitFor(() => batch.QueuedCount == 0);
            batch.Send(Map(7));
            // The recovery line has to be there as soon as Send returns, with the count 2 for
            // messages 5 and 6.
            Assert.Equal(["当前缓存消息个数：4, 占用内存太多数据丢弃！！！", "内存使用恢复正常，共丢弃数据：2条！！！"], Errors);
            SdkAssert.WaitFor(() => downstream.Seqs.Count == 6);
            Assert.Equal([0, 1, 2, 3, 4, 7], downstream.Seqs);
        }
        finally
        {
            // Opened again in case an assertion failed before the first Set; otherwise the worker
            // would stay blocked in its post and could not drain.
            gate.Set();
            batch.StopAndDrain(TimeSpan.FromSeconds(5));
        }
    }

    [Fact]
    public void A_full_disk_store_logs_once_when_it_starts_dropping_and_once_with_the_count_when_it_stores_again()
    {
        var posted = new MapRecorder();
        var dir = Path.Combine(host.DataPath, "store");
        var resendable = new QuietableResendableMessageSender(posted, dir, TimeSpan.FromMilliseconds(5), 2);
        try
        {
            // While quiet, batches stay on disk as files, which is how the store fills up.
            resendable.Quiet();
            for (var i = 0; i < 5; i++)
            {
                resendable.Send(Batch(i));
            }

            // The bound is 2 and works like the one in memory: a batch is refused once more than
            // two files exist, so 0 to 2 are stored and 3 and 4 are dropped.
            Assert.Equal(3, Directory.GetFiles(dir).Length);
            Assert.Equal(["当前文件个数：3, 占用存储太多, 开始数据丢弃！！！"], Errors);

            resendable.EndQuiet();
            // Waits for both the posts and the empty directory, because the next Send has to find
            // a store with nothing left in it.
            SdkAssert.WaitFor(() => posted.Texts.Count == 3 && Directory.GetFiles(dir).Length == 0);
            resendable.Send(Batch(5));
            Assert.Equal(["当前文件个数：3, 占用存储太多, 开始数据丢弃！！！", "存储使用已正常，共丢弃数据：2条！！！"], Errors);
            // Nothing waits after the last Send, so with an empty store batch 5 has to be posted
            // before that call returns. The stored batches come first, in the order they were
            // sent.
            Assert.Equal([Batch(0), Batch(1), Batch(2), Batch(5)], posted.Texts);
        }
        finally
        {
            resendable.Stop(TimeSpan.FromSeconds(5));
        }
    }

    private static OrderedDictionary<string, object?> Map(int seq) => new() { ["msgType"] = "x", ["seq"] = seq };

    private static string Batch(int seq) => "{\"head\":{\"batchDataId\":\"b" + seq + "\"},\"content\":[]}";

    /// <summary>The error lines logged so far, without the level.</summary>
    private List<string> Errors => [.. log.Lines.Where(l => l.StartsWith("Error ", StringComparison.Ordinal)).Select(l => l["Error ".Length..])];

    /// <summary>Keeps the maps (by type) and the texts it is handed.</summary>
    private sealed class MapRecorder : IQuietableMessageSender
    {
        /// <summary>
        /// Holds maps and texts together in order of arrival; Texts and Count each pick out their
        /// own kind.
        /// </summary>
        private readonly List<object> items = [];

        public List<string> Texts
        {
            get
            {
                lock (items)
                {
                    // Returns a copy made under the lock, so a caller can go through it while a
                    // worker adds more.
                    return [.. items.OfType<string>()];
                }
            }
        }

        public int Count(string msgType)
        {
            lock (items)
            {
                return items.OfType<OrderedDictionary<string, object?>>().Count(m => (string?)m["msgType"] == msgType);
            }
        }

        public void Send(object? msg)
        {
            lock (items)
            {
                items.Add(msg!);
            }
        }

        /// <summary>
        /// Holding back is left to the sender under test, so the recorder takes messages at any
        /// time.
        /// </summary>
        public void Quiet()
        {
        }

        public void EndQuiet()
        {
        }
    }

    /// <summary>Holds its first post until the gate opens; records the "seq" of every message of every batch.</summary>
    private sealed class BlockingSender(ManualResetEventSlim gate) : IMessageSender
    {
        private readonly List<int> seqs = [];
        /// <summary>
        /// Volatile because the worker sets it while the test thread polls it.
        /// </summary>
        private volatile bool entered;

        public bool Entered => entered;

        public List<int> Seqs
        {
            get
            {
                lock (seqs)
                {
                    return [.. seqs];
                }
            }
        }

        public void Send(object? msg)
        {
            // Set before the wait, so a true value means the worker has reached the gate and the
            // queue behind it can fill.
            entered = true;
            gate.Wait();
            lock (seqs)
            {
                // The cast relies on ListBuilder handing on the message list itself as the batch.
                seqs.AddRange(((List<OrderedDictionary<string, object?>>)msg!).Select(m => (int)m["seq"]!));
            }
        }
    }

    /// <summary>Hands the batch on as the list of its messages.</summary>
    private sealed class ListBuilder : IBatchMessageBuilder
    {
        public object BuildBatchMessage(List<OrderedDictionary<string, object?>> msgs) => msgs;
    }
}
