/*
 * Send stores the text, posts it on the caller's thread and removes the file if the inner sender
 * does not throw; a stored batch that was not posted goes into resendQueue by id. The first Send
 * with a message also queues the ids left on disk and starts one background worker, which begins a
 * drain of the queue when it finds quiet mode off. Callers and worker share the queue, the quiet
 * flag and the stop signal. After Stop, Send still stores batches but no longer posts them.
 */
using System.Collections.Concurrent;

namespace Corvale.Game.Sdk;

/// <summary>
/// Posts batches, keeping each one on disk until the collector has taken it: a batch is written to the store before
/// it is posted and its file is removed only after a 200. While quiet, or when posting fails, the file stays and
/// the resend worker posts it later; a file that fails again waits for the next start.
/// </summary>
public sealed class QuietableResendableMessageSender : IQuietableMessageSender
{
    private readonly object startLock = new();
    private readonly object _syncIsQuit = new();
    private readonly object fullLock = new();
    private readonly IMessageSender messageSender;
    private readonly FileMessageStore messageStore;
    private readonly TimeSpan checkIsQuietInterval;
    private readonly int maxMsgCountInFile;
    private readonly ConcurrentQueue<string> resendQueue = new();
    private readonly ManualResetEventSlim stopSignal = new(false);
    private Thread? worker;
    private bool isStarted;
    private bool isQuiet;
    private bool isFull;
    /// <summary>
    /// Batches neither stored nor posted in the current full spell; changed only under fullLock,
    /// together with isFull.
    /// </summary>
    private int lostCount;

    public QuietableResendableMessageSender(IMessageSender messageSender, string msgDir, int checkIsQuietIntervalSeconds, int maxMsgCountInFile)
        : this(messageSender, msgDir, TimeSpan.FromSeconds(checkIsQuietIntervalSeconds), maxMsgCountInFile)
    {
    }

    public QuietableResendableMessageSender(IMessageSender messageSender, string msgDir, TimeSpan checkIsQuietInterval, int maxMsgCountInFile)
    {
        this.messageSender = messageSender;
        messageStore = new FileMessageStore(msgDir);
        this.checkIsQuietInterval = checkIsQuietInterval;
        this.maxMsgCountInFile = maxMsgCountInFile;
    }

    public bool IsQuiet
    {
        get
        {
            lock (_syncIsQuit)
            {
                return isQuiet;
            }
        }
    }

    public FileMessageStore Store => messageStore;

    /// <summary>Stored batches waiting for the resend worker.</summary>
    public int PendingCount => resendQueue.Count;

    public void Quiet()
    {
        lock (_syncIsQuit)
        {
            isQuiet = true;
        }
    }

    public void EndQuiet()
    {
        lock (_syncIsQuit)
        {
            isQuiet = false;
        }
    }

    public void Send(object? msg)
    {
        if (msg is null)
        {
            return;
        }

        // Must run before this batch is written: the first call scans the store, and a file
        // already there would be queued for resend as well as posted below.
        startResendThread();
        var text = msg as string ?? JsonUtil.ToJson(msg);
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        // The limit counts ids waiting in the queue, and the test is strict: with a limit of 100,
        // a queue of 100 still stores and 101 does not. A null id means the batch exists only in
        // memory, so the post below is its only chance.
        var id = resendQueue.Count > maxMsgCountInFile ? null : messageStore.WriteMsg(text);
        if (id is not null)
        {
            Recovered();
        }

        if (IsQuiet || stopSignal.IsSet)
        {
            Keep(id);
            return;
        }

        try
        {
            messageSender.Send(text);
        }
        catch (Exception e)
        {
            OsselLog.Warn("QuietableResendableMessageSender.Send().catch", e.Message);
            Keep(id);
            return;
        }

        if (id is not null)
        {
            // If the process dies after the post but before this removal, the file survives and
            // the batch is posted again after the next start.
            messageStore.RemoveMsg(id);
        }
    }

    /// <summary>Ends the resend worker at its next wait; stored batches stay on disk for the next start.</summary>
    public void Stop(TimeSpan wait)
    {
        stopSignal.Set();
        var thread = worker;
        // Joining from the worker itself would merely block for the whole wait.
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(wait);
        }
    }

    /// <summary>
    /// A stored batch is queued for the worker; one without an id is dropped and counted. Only the
    /// first drop of a full spell logs, and it does so after the lock is released, so logging does
    /// not hold up other senders.
    /// </summary>
    private void Keep(string? id)
    {
        if (id is not null)
        {
            resendQueue.Enqueue(id);
            return;
        }

        string? line = null;
        lock (fullLock)
        {
            if (!isFull)
            {
                isFull = true;
                line = "当前文件个数：" + resendQueue.Count + ", 占用存储太多, 开始数据丢弃！！！";
            }

            lostCount++;
        }

        if (line is not null)
        {
            OsselLog.Error(line);
        }
    }

    /// <summary>
    /// Any successful store write ends the full spell, reporting the drop count once and resetting
    /// it.
    /// </summary>
    private void Recovered()
    {
        string? line = null;
        lock (fullLock)
        {
            if (isFull)
            {
                isFull = false;
                line = "存储使用已正常，共丢弃数据：" + lostCount + "条！！！";
                lostCount = 0;
            }
        }

        if (line is not null)
        {
            OsselLog.Error(line);
        }
    }

    private void startResendThread()
    {
        lock (startLock)
        {
            if (isStarted)
            {
                return;
            }

            loadInfoFromFiles();
            worker = new Thread(resend) { IsBackground = true, Name = "osselsdk-resend" };
            worker.Start();
            // Set last, so if the scan or the thread start throws, the next Send tries again.
            isStarted = true;
        }
    }

    private void loadInfoFromFiles()
    {
        var ids = messageStore.ScanForMsgIds();
        if (ids is null)
        {
            return;
        }

        foreach (var id in ids)
        {
            resendQueue.Enqueue(id);
        }
    }

    private void resend()
    {
        try
        {
            while (!stopSignal.IsSet)
            {
                try
                {
                    if (!IsQuiet)
                    {
                        // The stop signal is tested between batches, so a post already under way
                        // runs to its end before the worker exits.
                        while (!stopSignal.IsSet && resendQueue.TryDequeue(out var id))
                        {
                            ResendOne(id);
                        }
                    }
                }
                catch (Exception e)
                {
                    OsselLog.Error("QuietableResendableMessageSender.resend().2", e);
                }

                // Waiting on the signal instead of sleeping lets Stop cut the interval short.
                stopSignal.Wait(checkIsQuietInterval);
            }
        }
        catch (Exception e)
        {
            OsselLog.Error("QuietableResendableMessageSender.resend().3", e);
        }
    }

    private void ResendOne(string id)
    {
        if (string.IsNullOrEmpty(id))
        {
            return;
        }

        try
        {
            // An unreadable file becomes an exception, so it takes the same path as a failed post:
            // logged and left in the store.
            var text = messageStore.ReadMsg(id) ?? throw new IOException("The stored batch " + id + " cannot be read.");
            if (!StoredBatch.IsValid(text))
            {
                messageStore.SetAside(id, "not a batch");
                return;
            }

            messageSender.Send(text);
            messageStore.RemoveMsg(id);
        }
        catch (Exception e)
        {
            // The id has already left the queue and is not put back, so a failing collector costs
            // one attempt per queued file instead of an endless loop.
            OsselLog.Error("QuietableResendableMessageSender.resend().1", e.Message);
        }
    }
}
