/*
 * One background thread wakes after each sleepDuration, checks under the gate whether a beat is
 * due and sends it through the SDK outside the gate. Start makes the thread with its stop signal
 * and opens a session; PauseBeating and ResumeBeating switch the beating and decide whether the
 * session id survives; Stop clears the state and waits for the thread. The gate is re-entrant, so
 * methods holding it can call one another.
 */
namespace Corvale.Game.Sdk;

/// <summary>
/// Keeps the online session id that every message carries and sends "device.heartbeat" every five minutes while a
/// role is logged in. A resume after more than five minutes of pause opens a new session.
/// </summary>
public sealed class Heartbeat
{
    public const int DEFAULT_BEAT_DURATION_SECONDS = 300;
    public const int DEFAULT_SESSION_DURATION_SECONDS = 300;
    public const int DEFAULT_SLEEP_DURATION_SECONDS = 1;

    private readonly object gate = new();
    private readonly IOsselSDK sdk;
    private readonly Func<DateTime> now;
    private string? sessionId;
    private Thread? workThread;
    private ManualResetEventSlim? stopSignal;
    private bool started;
    /// <summary>
    /// Can be true while started is false, when ResumeBeating runs before Start; a beat needs both.
    /// </summary>
    private bool beating;
    private DateTime lastHeartbeatTime = DateTime.MinValue;
    private DateTime lastPauseTime = DateTime.MinValue;

    public Heartbeat(IOsselSDK sdk)
        : this(sdk, static () => WallClock.Now)
    {
    }

    public Heartbeat(IOsselSDK sdk, Func<DateTime> now)
    {
        this.sdk = sdk;
        this.now = now;
    }

    public TimeSpan beatDuration { get; set; } = TimeSpan.FromSeconds(DEFAULT_BEAT_DURATION_SECONDS);

    public TimeSpan sessionDuration { get; set; } = TimeSpan.FromSeconds(DEFAULT_SESSION_DURATION_SECONDS);

    public TimeSpan sleepDuration { get; set; } = TimeSpan.FromSeconds(DEFAULT_SLEEP_DURATION_SECONDS);

    public bool IsStarted
    {
        get
        {
            lock (gate)
            {
                return started;
            }
        }
    }

    public void Start()
    {
        lock (gate)
        {
            if (started)
            {
                return;
            }

            var wasBeating = beating;
            sessionId = null;
            // Counts as a beat, so the first heartbeat falls due a full beatDuration after the
            // start, not at once.
            lastHeartbeatTime = now();
            lastPauseTime = DateTime.MinValue;
            stopSignal = new ManualResetEventSlim(false);
            // The thread keeps its own signal, because Stop clears the field and a later Start
            // puts a new one there.
            var signal = stopSignal;
            workThread = new Thread(() => Run(signal)) { IsBackground = true, Name = "osselsdk-heartbeat" };
            workThread.Start();
            started = true;
            if (wasBeating)
            {
                // Paused and resumed before any role login: still beating, so ResumeBeating would open no session.
                setSessionId(NewId());
            }

            ResumeBeating();
        }
    }

    public void ResumeBeating()
    {
        lock (gate)
        {
            if (beating)
            {
                return;
            }

            // With the default of 300 seconds, a pause of exactly 300 keeps the id and one of 301
            // replaces it. Right after Start the id is null, which alone opens a session.
            if (string.IsNullOrEmpty(sessionId) || now() - lastPauseTime > sessionDuration)
            {
                setSessionId(NewId());
            }

            setBeating(true);
        }
    }

    public void PauseBeating()
    {
        lock (gate)
        {
            if (!beating)
            {
                return;
            }

            lastPauseTime = now();
            setBeating(false);
        }
    }

    public void Stop()
    {
        Thread? thread;
        lock (gate)
        {
            if (!started)
            {
                return;
            }

            // Clears beating, so that ResumeBeating in a later Start does not return early.
            PauseBeating();
            stopSignal?.Set();
            thread = workThread;
            sessionId = null;
            workThread = null;
            stopSignal = null;
            lastHeartbeatTime = DateTime.MinValue;
            started = false;
            lastPauseTime = DateTime.MinValue;
        }

        // The wait is outside the gate, since the worker needs the gate to finish its pass. A Stop
        // called from within a send runs on the worker itself, which must not wait for its own
        // end.
        if (thread is not null && thread != Thread.CurrentThread)
        {
            thread.Join(TimeSpan.FromSeconds(5));
        }
    }

    public string? getSessionId()
    {
        lock (gate)
        {
            return sessionId;
        }
    }

    private void Run(ManualResetEventSlim signal)
    {
        try
        {
            while (!signal.IsSet)
            {
                try
                {
                    if (isTimeToBeat())
                    {
                        sendHeartbeat();
                    }
                }
                catch (Exception)
                {
                    // One failed beat is tried again at the next pass.
                }

                // Returns early when Stop sets the signal, so stopping need not wait out the
                // sleep.
                signal.Wait(sleepDuration);
            }
        }
        catch (Exception)
        {
        }
    }

    private bool isBeating()
    {
        lock (gate)
        {
            return started && beating;
        }
    }

    private void setBeating(bool value)
    {
        lock (gate)
        {
            beating = value;
        }
    }

    private bool isTimeToBeat()
    {
        lock (gate)
        {
            // A pause leaves lastHeartbeatTime alone, so a beat that fell due during it goes out
            // at the first pass after the resume.
            return isBeating() && now() - lastHeartbeatTime > beatDuration;
        }
    }

    private void sendHeartbeat()
    {
        // Without a role the beat time stays unchanged, so an overdue beat goes out at the first
        // pass after a role login.
        if (sdk.Role is null)
        {
            return;
        }

        // The beat's time is read before it is sent: the next one is due five minutes after this moment, however
        // long the send took.
        var at = now();
        sdk.Send(new HeartbeatEvent());
        // Not reached when Send throws, so the beat stays due and is retried after sleepDuration.
        lock (gate)
        {
            lastHeartbeatTime = at;
        }
    }

    private void setSessionId(string? id)
    {
        lock (gate)
        {
            sessionId = id;
        }
    }

    private static string NewId() => Guid.NewGuid().ToString("D");
}
