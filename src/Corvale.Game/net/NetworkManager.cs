using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;

namespace Corvale.Game.Net;

/// <summary>
/// Owns the message map, the thirteen dispatchers, the received-message queue and the connection. Once per frame
/// it hands every received message to its dispatcher on the main thread, then sends the queued requests.
/// </summary>
public sealed class NetworkManager : Singleton<NetworkManager>
{
    /// <summary>
    /// The trace level while the network runs. Debug records every frame sent and received and makes decoding
    /// several times slower, so the game keeps warnings and errors only.
    /// </summary>
    public const ETracerLevel DefaultTraceLevel = ETracerLevel.WARN;

    public MsgMap msgMap = new();
    public TCPConnect net = null!;

    // The queue object is also its lock; it is never held while a message is decoded or dispatched.
    private readonly Queue<GameMsgBase> msgQueue = new();

    public LoginMsgProcesser loginProcesser = null!;
    public ConnectMsgProcesser connectProcesser = null!;
    public PlayerMsgProcesser playerProcesser = null!;
    public ItemMsgProcesser itemMsgProcesser = null!;
    public ChatMsgProcesser chatMsgProcesser = null!;
    public MallMsgProcesser mallMsgProcesser = null!;
    public FriendMsgProcesser friendProgresser = null!;
    public MailMsgProcesser mailProgresser = null!;
    public RoomMsgProcesser roomProgresser = null!;
    public RoomBroadcastProcesser roomBroadcastProgresser = null!;
    public LuckyClubMsgProcesser luckyClubProgresser = null!;
    public TrainCampMsgProcesser trainCampProgresser = null!;
    public ActivityMsgProcesser activityProcesser = null!;

    public readonly List<IMsgProcesser> msgProcessers = new();
    public bool isMsgProcess;

    private NetworkManager()
    {
    }

    public void Init()
    {
        // A second start must not leave the first connection running behind the new one.
        net?.Close();

        msgMap = new MsgMap(PostMsg);
        lock (msgQueue)
        {
            msgQueue.Clear();
        }
        msgProcessers.Clear();

        msgProcessers.Add(loginProcesser = new LoginMsgProcesser());
        msgProcessers.Add(connectProcesser = new ConnectMsgProcesser());
        msgProcessers.Add(playerProcesser = new PlayerMsgProcesser());
        msgProcessers.Add(itemMsgProcesser = new ItemMsgProcesser());
        msgProcessers.Add(chatMsgProcesser = new ChatMsgProcesser());
        msgProcessers.Add(mallMsgProcesser = new MallMsgProcesser());
        msgProcessers.Add(friendProgresser = new FriendMsgProcesser());
        msgProcessers.Add(mailProgresser = new MailMsgProcesser());
        msgProcessers.Add(roomProgresser = new RoomMsgProcesser());
        msgProcessers.Add(roomBroadcastProgresser = new RoomBroadcastProcesser());
        msgProcessers.Add(luckyClubProgresser = new LuckyClubMsgProcesser());
        msgProcessers.Add(trainCampProgresser = new TrainCampMsgProcesser());
        msgProcessers.Add(activityProcesser = new ActivityMsgProcesser());

        foreach (var processer in msgProcessers)
        {
            processer.RegMsgConstruct(msgMap);
        }

        CTrace.Instance.Level = DefaultTraceLevel;
        net = new TCPConnect(msgMap, PostMsg);
    }

    /// <summary>Dispatches every received message, then sends the requests queued so far (also by the callbacks).</summary>
    public void Update()
    {
        try
        {
            ProcessMsg();
            net.TrySendMsg();
        }
        finally
        {
            DrainTrace();
        }
    }

    public void ProcessMsg()
    {
        while (TryTake(out var msg))
        {
            isMsgProcess = false;
            foreach (var processer in msgProcessers)
            {
                if (processer.ContainsMsgProcesser(msg.m_msgId))
                {
                    isMsgProcess = true;
                    processer.DispatchMsg(msg);
                    break;
                }
            }

            if (!isMsgProcess)
            {
                CTrace.Instance.warn("can't find msg processer. msg type = {0}, msg id = {1}", msg.m_nMsgType, msg.m_msgId);
            }
        }
    }

    /// <summary>Appends to the received-message queue; any thread.</summary>
    internal void PostMsg(GameMsgBase msg)
    {
        lock (msgQueue)
        {
            msgQueue.Enqueue(msg);
        }
    }

    internal int QueuedCount
    {
        get
        {
            lock (msgQueue)
            {
                return msgQueue.Count;
            }
        }
    }

    /// <summary>Closes the connection, so no socket or receive thread outlives the run.</summary>
    protected override void OnReset() => net?.Close();

    private bool TryTake(out GameMsgBase msg)
    {
        lock (msgQueue)
        {
            return msgQueue.TryDequeue(out msg!);
        }
    }

    /// <summary>Moves the network's trace records into the engine log, once per frame.</summary>
    private static void DrainTrace()
    {
        CTrace.Instance.update(static (_, level, context, _, _) =>
        {
            var logLevel = level switch
            {
                ETracerLevel.DEBUG or ETracerLevel.TRACE => LogLevel.Debug,
                ETracerLevel.INFOR => LogLevel.Info,
                ETracerLevel.WARN => LogLevel.Warning,
                _ => LogLevel.Error,
            };
            Log.Write(logLevel, context);
        });
    }
}
