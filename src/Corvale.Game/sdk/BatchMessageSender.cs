/*
 * Passes messages from calling threads to one background worker through a fixed ring buffer, and
 * sends them on in batches. Send stores the message and its stamp under queueLock and starts the
 * worker on first use. The worker's loop, batchSend, empties the ring into batchMsgList through
 * DrainQueue, and sendBatch builds and forwards a batch when the list is full or the interval has
 * passed. Building and sending happen outside the lock, so a slow post does not hold up callers.
 * StopAndDrain comes last: once it sets stopSignal, Send drops new messages.
 */
namespace Corvale.Game.Sdk;

/// <summary>
/// Queues messages (bounded, allocation-free on the caller's thread) and gathers them on its worker into batches of
/// up to <c>batchSize</c>; a partial batch leaves once <c>sendInterval</c> has passed since the last one.
/// </summary>
public sealed class BatchMessageSender : IMessageSender, IStampedMessageSender
{
    /// <summary>
    /// Guards the ring, head, count, isFull and lostCount. The list batchMsgList and lastSendTime
    /// are used outside it, by the code that drains and sends.
    /// </summary>
    private readonly object queueLock = new();
    private readonly OrderedDictionary<string, object?>?[] ringMsgs;
    private readonly CommonStamp[] ringStamps;
    private readonly IMessageSender messageSender;
    private readonly IBatchMessageBuilder batchMessageBuilder;
    private readonly int batchSize;
    private readonly TimeSpan sendInterval;
    private readonly TimeSpan checkInterval;
    private readonly int maxMsgCountInBuffer;
    private readonly Func<DateTime> now;
    /// <summary>
    /// Serves both as the end flag for Send and the worker, and as the worker's interruptible
    /// sleep.
    /// </summary>
    private readonly ManualResetEventSlim stopSignal = new(false);
    private List<OrderedDictionary<string, object?>> batchMsgList;
    private int head;
    private int count;
    private int inited;
    private Thread? worker;
    private DateTime lastSendTime;
    private bool isFull;
    private int lostCount;

    public BatchMessageSender(IMessageSender messageSender, IBatchMessageBuilder batchMessageBuilder, int batchSize, int sendIntervalSeconds,
        int checkIntervalSeconds, int maxMsgCountInBuffer)
        : this(messageSender, batchMessageBuilder, batchSize, TimeSpan.FromSeconds(sendIntervalSeconds), TimeSpan.FromSeconds(checkIntervalSeconds),
            maxMsgCountInBuffer, static () => WallClock.Now)
    {
    }

    public BatchMessageSender(IMessageSender messageSender, IBatchMessageBuilder batchMessageBuilder, int batchSize, TimeSpan sendInterval,
        TimeSpan checkInterval, int maxMsgCountInBuffer, Func<DateTime> now)
    {
        this.messageSender = messageSender;
        this.batchMessageBuilder = batchMessageBuilder;
        // At least 1, since a negative size would make the list constructor throw.
        this.batchSize = Math.Max(1, batchSize);
        this.sendInterval = sendInterval;
        this.checkInterval = checkInterval;
        // A negative limit becomes 0, which still gives a ring of one slot, so the modulo by its
        // length never divides by zero.
        this.maxMsgCountInBuffer = Math.Max(0, maxMsgCountInBuffer);
        this.now = now;
        ringMsgs = new OrderedDictionary<string, object?>?[this.maxMsgCountInBuffer + 1];
        ringStamps = new CommonStamp[this.maxMsgCountInBuffer + 1];
        batchMsgList = new List<OrderedDictionary<string, object?>>(this.batchSize);
        // The first partial batch therefore waits a full sendInterval from construction.
        lastSendTime = now();
    }

    /// <summary>Messages waiting in the queue.</summary>
    public int QueuedCount
    {
        get
        {
            lock (queueLock)
            {
                return count;
            }
        }
    }

    /// <summary>A message whose common attributes are already in it (or that needs none).</summary>
    public void Send(object? msg)
    {
        if (msg is OrderedDictionary<string, object?> map)
        {
            // The default stamp has an empty MsgId, which tells DrainQueue to leave the attributes
            // alone.
            Send(map, default);
        }
        else if (msg is not null)
        {
            throw new ArgumentException("A message is an attribute map.", nameof(msg));
        }
    }

    public void Send(OrderedDictionary<string, object?> msg, in CommonStamp stamp)
    {
        if (msg is null || stopSignal.IsSet)
        {
            return;
        }

        StartWorker();
        string? line = null;
        lock (queueLock)
        {
            // The ring has one slot more than the limit, and this test fills them all: with a
            // limit of 3, counts 0 to 3 accept a message and count 4 refuses it.
            if (count > maxMsgCountInBuffer)
            {
                // Only the first refusal of a full spell writes a line. If five messages are
                // refused in a row, one line is logged, and the next accepted message reports 5
                // lost and resets the counter.
                if (!isFull)
                {
                    isFull = true;
                    line = "当前缓存消息个数：" + count + ", 占用内存太多数据丢弃！！！";
                }

                lostCount++;
            }
            else
            {
                // The free slot wraps round the end: with 4 slots, head 3 and count 2, the tail is
                // (3 + 2) % 4 = 1.
                var tail = (head + count) % ringMsgs.Length;
                ringMsgs[tail] = msg;
                ringStamps[tail] = stamp;
                count++;
                if (isFull)
                {
                    isFull = false;
                    line = "内存使用恢复正常，共丢弃数据：" + lostCount + "条！！！";
                    lostCount = 0;
                }
            }
        }

        // Logged after the lock is released, so writing the log does not block other callers or
        // the worker.
        if (line is not null)
        {
            OsselLog.Error(line);
        }
    }

    /// <summary>
    /// Ends the worker (waiting for a post in progress) and hands everything still queued on as batches from the
    /// calling thread. Used at quit, with the resendable sender quiet, so the batches are stored for the next start.
    /// </summary>
    public void StopAndDrain(TimeSpan wait)
    {
        stopSignal.Set();
        var thread = worker;
        // A thread cannot usefully join itself, so a call from the worker skips the wait.
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(wait);
        }

        // DrainQueue sends the full batches and sendBatch the rest: with a batch size of 10 and 23
        // messages left, that makes 10, 10 and 3.
        DrainQueue();
        sendBatch();
    }

    private void StartWorker()
    {
        // Exchange returns the old value, so only the first caller sees 0 and starts the thread,
        // even when several send at once.
        if (Interlocked.Exchange(ref inited, 1) != 0)
        {
            return;
        }

        var thread = new Thread(batchSend) { IsBackground = true, Name = "osselsdk-batch" };
        worker = thread;
        thread.Start();
    }

    private bool TryDequeue(out OrderedDictionary<string, object?>? msg, out CommonStamp stamp)
    {
        lock (queueLock)
        {
            if (count == 0)
            {
                msg = null;
                stamp = default;
                return false;
            }

            msg = ringMsgs[head];
            stamp = ringStamps[head];
            // Clearing the slot drops the ring's reference, so a sent message is not kept alive
            // until the slot is reused.
            ringMsgs[head] = null;
            ringStamps[head] = default;
            head = (head + 1) % ringMsgs.Length;
            count--;
            return true;
        }
    }

    private void batchSend()
    {
        try
        {
            while (!stopSignal.IsSet)
            {
                try
                {
                    DrainQueue();
                    // Counted from the last batch of either kind. It is checked once per pass, so
                    // with a 60-second interval and a 5-second check, a partial batch can leave
                    // about 65 seconds after the previous one.
                    if (now() - lastSendTime >= sendInterval)
                    {
                        sendBatch();
                    }
                }
                catch (Exception e)
                {
                    OsselLog.Error("BatchMessageSender.batchSend().2", e);
                }

                // Sleeps for checkInterval but wakes at once when StopAndDrain sets the signal.
                stopSignal.Wait(checkInterval);
            }
        }
        catch (Exception e)
        {
            OsselLog.Error("BatchMessageSender.batchSend().3", e);
        }
    }

    private void DrainQueue()
    {
        while (TryDequeue(out var msg, out var stamp))
        {
            try
            {
                if (msg is null)
                {
                    continue;
                }

                if (stamp.MsgId != Guid.Empty)
                {
                    stamp.ApplyTo(msg);
                }

                batchMsgList.Add(msg);
                if (batchMsgList.Count >= batchSize)
                {
                    sendBatch();
                }
            }
            catch (Exception e)
            {
                // Caught per message, so one failure is logged and the rest of the queue is still
                // drained.
                OsselLog.Error("BatchMessageSender.batchSend().1", e);
            }
        }
    }

    private void sendBatch()
    {
        if (batchMsgList.Count == 0)
        {
            return;
        }

        // The list is swapped before building, so messages gathered after a failure start in a
        // fresh list and the taken ones are not sent twice.
        var taken = batchMsgList;
        batchMsgList = new List<OrderedDictionary<string, object?>>(batchSize);
        var batch = batchMessageBuilder.BuildBatchMessage(taken);
        messageSender.Send(batch);
        // Reached only when Send returns; after an exception the old time stands, and the interval
        // stays due.
        lastSendTime = now();
    }
}
