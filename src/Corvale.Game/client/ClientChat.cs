using System.Collections;
using System.Globalization;
using System.Text;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The chat as the chat screens see it: the lines received since login sorted into the chat window's tabs, the
/// private conversations with their unread counts, the big-horn and announcement queues, and the local rules
/// that decide whether a typed line goes out (empty text, local mute, minimum interval, repeated text). A sent
/// line is shown when the server pushes it back; nothing is stored on sending.
/// </summary>
public sealed class ClientChat : IClientSystem
{
    public const int RemindContentDuplicateCount = 3;
    public const int MaxContentDuplicateCount = 6;
    public const string FileSuffix = ".rd";
    public const string Warp = "\n";
    public const string RecordFolder = "chatrecord";

    /// <summary>A line the HUD shows is at most this long; longer ones show their first <see cref="HudCutLength"/> characters.</summary>
    public const int HudMaxLength = 35;
    public const int HudCutLength = 34;

    public const string EmptyKey = "发送内容不能为空";
    public const string MutedKey = "您已被禁言，请";
    public const string TooOftenKey = "您发言过于频繁，请稍后再试";
    public const string RepeatWarningKey = "发送相同内容超过3次会被禁言30分钟哦";
    public const string SpeakLimitKey = "你已无视系统提示，连续发送相同内容超过5次，禁言30分钟。";

    private static readonly WaitForSeconds HornWait = new(3f);

    private Routine? hornRoutine;
    private Routine? muteRoutine;
    private Dictionary<EChatPropsType, byte>? chatPropUnlockMap;
    private Dictionary<ChatPropShowType, Dictionary<uint, ChatPropConfig>>? chatPropConfig;

    public string path = "";

    public Dictionary<uint, int> Unread { get; } = [];

    public Dictionary<uint, WhisperChatInfo>? WhisperChatInfoMapping { get; set; }

    public Dictionary<EChatShowTag, List<ChatInfo>>? ChatChannelMap { get; private set; }

    public Queue<ChatInfo>? HornQueue { get; private set; }

    public Queue<ChatInfo>? AnnQueue { get; private set; }

    public IEventModule? EventModule { get; private set; }

    public Dictionary<EChatPropsType, byte> ChatPropUnlockMap => chatPropUnlockMap ??= [];

    /// <summary>The chat props by how they show, from the bubble, emoji and font-colour tables; made again while empty.</summary>
    public Dictionary<ChatPropShowType, Dictionary<uint, ChatPropConfig>> ChatPropConfigs
    {
        get
        {
            if (chatPropConfig is null || chatPropConfig.GetValueOrDefault(ChatPropShowType.Emoji) is not { Count: > 0 })
            {
                chatPropConfig = EmptyCatalogue();
                AddProps(Config_t_chat_bubble.Instance?.Array, r => r.f_Index, _ => ChatPropShowType.Bubble);
                AddProps(Config_t_chat_emoji.Instance?.Array, r => r.f_Index, r => r.f_Price.Length > 0 ? ChatPropShowType.Sticker : ChatPropShowType.Emoji);
                AddProps(Config_t_chat_font_color.Instance?.Array, r => r.f_Index, _ => ChatPropShowType.Text);
            }

            return chatPropConfig;
        }
    }

    public bool IsShutUp { get; private set; }

    public DateTime ShutUpTimeStart { get; private set; } = DateTime.MinValue;

    public DateTime ShutUpTimeEnd { get; private set; } = DateTime.MinValue;

    public TimeSpan ShutUpTimeLeft { get; private set; } = TimeSpan.MinValue;

    public DateTime LastSendTime { get; private set; } = DateTime.MinValue;

    public string? LastSentContent { get; private set; }

    public int DuplicateContentCounter { get; private set; }

    public EChatShowTag CurrentSelectChannel { get; set; } = EChatShowTag.Current;

    public EChatShowTag LastSelectChannel { get; set; } = EChatShowTag.Max;

    /// <summary>Minimum whole seconds between two sends, by channel; channels without an entry wait one second.</summary>
    public IReadOnlyDictionary<EChatChannel, int> ChannelSpeak { get; } = new Dictionary<EChatChannel, int>
    {
        [EChatChannel.Current] = 3,
        [EChatChannel.World] = 10,
        [EChatChannel.DanceGroup] = 3,
    };

    public TimeSpan ShutUpTimeSpan { get; } = TimeSpan.FromMinutes(30);

    /// <summary>Work buffers of the line layout: the input line and the laid-out text.</summary>
    public StringBuilder SB { get; } = new();

    public StringBuilder RetSB { get; private set; } = new();

    /// <summary>The friend list, asked when a conversation is made and by the chat window; none (nobody is a friend) until it exists.</summary>
    public IChatFriends? Friends { get; set; }

    public NetworkMessage? Network { get; set; }

    private NetworkMessage? Net => Network ?? NetworkMessage.Instance;

    private static ClientPlayer? Player => AppInterface.ClientHub?.CPlayer;

    public void Init()
    {
        ChatChannelMap = [];
        for (var tag = EChatShowTag.Total; tag <= EChatShowTag.Private; tag++)
        {
            ChatChannelMap[tag] = [];
        }

        AnnQueue = new Queue<ChatInfo>();
        HornQueue = new Queue<ChatInfo>();
        WhisperChatInfoMapping = [];
        chatPropConfig = EmptyCatalogue();
        EnsureRecordFolder();
        EventModule = AppInterface.EventModule;
        hornRoutine = StartRoutine(TickPushHornChatMsg());
    }

    public void RegisterMessage()
    {
        var net = Net;
        if (net is null)
        {
            return;
        }

        net.ObservedChatMsgResponse(OnChatResponse);
        net.ObservedAnnounce(OnSystemAnnounce);
        net.ObservedBuyPropResponse(static _ => { });
        net.ObservedUsePropResponse(static _ => { });
        net.ObservedSyncChatPropsInfo(SyncPlayerChatProps);
        net.ObservedChatPrivateSelf(OnSendPrivateChatMsg);
        net.ObservedUnlockPropResponse(static _ => { });
    }

    public void RemoveMessage() => Net?.UnobservedChatMessage();

    public void Clear()
    {
        hornRoutine?.Stop();
        hornRoutine = null;
        if (IsShutUp)
        {
            muteRoutine?.Stop();
            muteRoutine = null;
        }

        ChatChannelMap = null;
        HornQueue = null;
        AnnQueue = null;
        WhisperChatInfoMapping = null;
        chatPropConfig = null;
    }

    public void Update()
    {
    }

    // ---- Sending ------------------------------------------------------------------------------------------------

    /// <summary>Sends on the selected tab's channel.</summary>
    public bool SendChatContent(string? content, EChatFlag chatFlag, bool isVoice) =>
        SendChatContent(content, 0, GetMsgTag(CurrentSelectChannel), isVoice, chatFlag, 0);

    public bool SendChatContent(string? content, EChatChannel channel, EChatFlag chatFlag, bool isVoice) =>
        SendChatContent(content, 0, channel, isVoice, chatFlag, 0);

    /// <summary>
    /// Sends a line unless a local rule refuses it (each refusal shows its tip): empty text, the local mute, the
    /// channel's minimum interval since the last accepted send on any channel, or a seventh repeat of the same
    /// text, which starts the mute instead. Returns whether the line went out.
    /// </summary>
    public bool SendChatContent(string? content, uint receiverRoleID, EChatChannel channel, bool isVoice, EChatFlag chatFlag, uint EmojiID)
    {
        if (string.IsNullOrWhiteSpace(content))
        {
            Tip(EmptyKey);
            return false;
        }

        if (IsShutUp)
        {
            Tip(MutedKey + GetLeftShutUpTime());
            return false;
        }

        if (!IsPeriodVerify(channel))
        {
            AddClientSystemTips(ClientText.Get(TooOftenKey));
            return false;
        }

        if (NeedShutUp(content))
        {
            return false;
        }

        var msg = new GameMsg_C2S_Chat
        {
            m_nSenderRoleID = Player?.RoleInfo?.RoleID ?? 0,
            m_nReceiverRoleID = receiverRoleID,
            m_nChannel = (byte)(chatFlag == EChatFlag.Horn ? EChatChannel.Global : channel == EChatChannel.World ? EChatChannel.Current : channel),
            m_bIsVoice = isVoice,
            m_nChatFlag = (byte)chatFlag,
            m_nEmojiID = (byte)EmojiID,
            m_strText = content,
        };
        LastSentContent = content;
        Net?.SendMsgChat(msg);
        return true;
    }

    public void SendChatSpeakLimit()
    {
        Tip(SpeakLimitKey);
        Net?.SendChatSpeakLimit();
    }

    /// <summary>A local echo: stores the line on the selected tab's channel as if it had come back, and sends nothing.</summary>
    public void SendChatLocal(string content, EChatFlag chatFlag, bool isVoice)
    {
        var info = new ChatInfo
        {
            Channel = GetMsgTag(CurrentSelectChannel),
            Content = content,
            FlagType = chatFlag,
            IsVoice = isVoice,
            BubbleID = 0,
            Color = 0xFFFFFF,
        };
        AddInfo(info);
        Fire(ChatRefreshEventArgs.Create(info));
    }

    public void SendChatPropChange(EChatPropsType type, byte id) => Net?.SendMsgChangeChatProps(new GameMsg_C2S_Chat_UseProps((byte)type, id));

    public void SendBuyChatProp(EChatPropsType type, byte id) => Net?.SendMsgBuyChatProps(new GameMsg_C2S_Chat_BuyProps((byte)type, id));

    /// <summary>
    /// The interval rule: one time stamp for every channel; a channel with a limit passes once more whole seconds
    /// than its minimum have gone by since the last accepted send, and moves the stamp.
    /// </summary>
    public bool IsPeriodVerify(EChatChannel channel)
    {
        if (!HasSpeakLimit(channel))
        {
            return true;
        }

        var now = WallClock.Now;
        if (LastSendTime == DateTime.MinValue)
        {
            LastSendTime = now;
            return true;
        }

        var elapsed = (long)(now - LastSendTime).TotalSeconds;
        if (GetChannelSpeakTime(channel) >= elapsed)
        {
            return false;
        }

        LastSendTime = now;
        return true;
    }

    /// <summary>The repeat rule: true when this send starts the local mute (and is not sent).</summary>
    public bool NeedShutUp(string content)
    {
        if (string.Equals(content, LastSentContent, StringComparison.Ordinal))
        {
            DuplicateContentCounter++;
        }
        else
        {
            DuplicateContentCounter = 0;
            return false;
        }

        if (DuplicateContentCounter < RemindContentDuplicateCount)
        {
            return false;
        }

        Tip(RepeatWarningKey);
        if (DuplicateContentCounter < MaxContentDuplicateCount)
        {
            return false;
        }

        IsShutUp = true;
        ShutUpTimeStart = WallClock.Now;
        ShutUpTimeEnd = ShutUpTimeStart + ShutUpTimeSpan;
        ShutUpTimeLeft = ShutUpTimeSpan;
        muteRoutine = StartRoutine(TickCheckSpeakLimit());
        SendChatSpeakLimit();
        return true;
    }

    public IEnumerator TickCheckSpeakLimit()
    {
        while (IsShutUp)
        {
            ShutUpTimeLeft = ShutUpTimeEnd - WallClock.Now;
            if (ShutUpTimeLeft < TimeSpan.FromSeconds(1))
            {
                IsShutUp = false;
                DuplicateContentCounter = 0;
                yield break;
            }

            yield return null;
        }
    }

    // ---- Tabs and lines ----------------------------------------------------------------------------------------

    public List<ChatInfo>? GetInfoListByTag(EChatShowTag tag, uint RoleID)
    {
        if (ChatChannelMap is { } map && !map.ContainsKey(tag))
        {
            map[tag] = [];
        }

        if (tag != EChatShowTag.Private)
        {
            return ChatChannelMap?.GetValueOrDefault(tag);
        }

        return RoleID == 0 ? [] : WhisperChatInfoMapping?.GetValueOrDefault(RoleID)?.ChatList;
    }

    public List<ChatInfo>? GetCurrentInfoList(uint RoleID) => GetInfoListByTag(CurrentSelectChannel, RoleID);

    public void ClearDataByTag(EChatShowTag tag, uint roleID)
    {
        if (tag != EChatShowTag.Private && ChatChannelMap?.GetValueOrDefault(tag) is { } list)
        {
            list.Clear();
        }

        if (roleID != 0 && WhisperChatInfoMapping is { } whispers && whispers.Remove(roleID, out var whisper))
        {
            whisper.Clear();
        }
    }

    public static int GetChatDataIndex(ChatInfo? info, List<ChatInfo>? infoList) =>
        info is null || infoList is null ? 0 : Math.Max(0, infoList.IndexOf(info));

    public static EChatShowTag GetShowTag(EChatChannel channel) => channel switch
    {
        EChatChannel.Private => EChatShowTag.Private,
        EChatChannel.Current => EChatShowTag.Current,
        EChatChannel.Global => EChatShowTag.Horn,
        EChatChannel.World => EChatShowTag.World,
        EChatChannel.DanceGroup => EChatShowTag.Guild,
        EChatChannel.System => EChatShowTag.System,
        _ => EChatShowTag.Total,
    };

    public static EChatChannel GetMsgTag(EChatShowTag tag) => tag switch
    {
        EChatShowTag.Private => EChatChannel.Private,
        EChatShowTag.Current => EChatChannel.Current,
        EChatShowTag.Horn => EChatChannel.Global,
        EChatShowTag.World => EChatChannel.World,
        EChatShowTag.Guild => EChatChannel.DanceGroup,
        EChatShowTag.System => EChatChannel.System,
        _ => EChatChannel.Current,
    };

    public EChatChannel GetCurrentMsgTag() => GetMsgTag(CurrentSelectChannel);

    public static bool IsAdminChannel(EChatChannel channel) => channel is EChatChannel.System or EChatChannel.Admin;

    public int GetChannelSpeakTime(EChatChannel channel) => ChannelSpeak.GetValueOrDefault(channel);

    public bool HasSpeakLimit(EChatChannel channel) => !ChannelSpeak.TryGetValue(channel, out var seconds) || seconds > 0;

    public string GetLeftShutUpTime() =>
        ShutUpTimeLeft > TimeSpan.Zero ? Utility.Text.FormatMin((int)ShutUpTimeLeft.TotalMinutes) : "";

    public ChatInfo? GetOneAdminInfo() => AnnQueue is { Count: > 0 } queue ? queue.Dequeue() : null;

    /// <summary>Stores a public line: an announcement only in its queue; any other in Total and its channel's tabs.</summary>
    public void AddInfo(ChatInfo info, uint RoleID = 0)
    {
        if (ChatChannelMap is null)
        {
            return;
        }

        if (info.Channel == EChatChannel.Admin)
        {
            AnnQueue?.Enqueue(info);
            return;
        }

        Append(EChatShowTag.Total, info);
        switch (info.Channel)
        {
            case EChatChannel.Private:
            case EChatChannel.World:
                JoinChannelMap(info);
                break;
            case EChatChannel.Current:
            case EChatChannel.Global:
            case EChatChannel.System:
                JoinChannelMap(info);
                Append(EChatShowTag.World, info);
                break;
        }
    }

    /// <summary>Stores a private line in Total and in the conversation with <paramref name="player"/>, counting it unread when asked.</summary>
    public void AddWhisperInfo(ChatInfo info, PlayerBaseInfo player, bool isUnread)
    {
        if (ChatChannelMap is not null)
        {
            Append(EChatShowTag.Total, info);
        }

        if (WhisperChatInfoMapping is { } whispers)
        {
            if (!whispers.TryGetValue(player.m_nRoleID, out var whisper))
            {
                whispers[player.m_nRoleID] = whisper = new WhisperChatInfo(player, Friends?.IsFriend(player.m_nRoleID) ?? false);
            }

            whisper.AddInfo(info);
        }

        if (isUnread && !info.SenderIsSelf)
        {
            FreshUnreadData(player.m_nRoleID);
        }
    }

    /// <summary>A list of more than <see cref="ChatCommonDef.ChatChannelMaxLine"/> lines loses its 20 oldest.</summary>
    public static void CheckCapacity(List<ChatInfo> list)
    {
        if (list.Count > ChatCommonDef.ChatChannelMaxLine)
        {
            list.RemoveRange(0, 20);
        }
    }

    // ---- Private conversations ---------------------------------------------------------------------------------

    public WhisperChatInfo? GetWhisperInfoByID(uint RoleID)
    {
        if (WhisperChatInfoMapping is not { } whispers)
        {
            return null;
        }

        return RoleID == 0 ? whispers.Values.FirstOrDefault() : whispers.GetValueOrDefault(RoleID);
    }

    public PlayerBaseInfo? GetSenderInfo(uint RoleID)
    {
        if (GetWhisperInfoByID(RoleID) is { } whisper && RoleID != 0)
        {
            return whisper.Target;
        }

        return Player?.GetOtherPlayerInfo(RoleID)?.ToBaseInfo();
    }

    public int FreshUnreadData(uint RoleID)
    {
        var count = Unread.GetValueOrDefault(RoleID) + 1;
        Unread[RoleID] = count;
        return count;
    }

    public void CleanUnreadMap(uint RoleID) => Unread[RoleID] = 0;

    public int GetAllUnreadCount() => Unread.Values.Sum();

    public bool HasUnreadMsg() => Unread.Values.Any(static c => c > 0);

    public bool HasUnread(uint RoleID) => Unread.GetValueOrDefault(RoleID) > 0;

    public PlayerBaseInfo? GetUnreadOne()
    {
        foreach (var (roleID, count) in Unread)
        {
            if (count > 0 && WhisperChatInfoMapping?.GetValueOrDefault(roleID) is { } whisper)
            {
                return whisper.Target;
            }
        }

        return null;
    }

    // ---- Line layout -------------------------------------------------------------------------------------------

    /// <summary>
    /// The text a label shows for a line, set as the label's text, with the stickers to lay over it. Sensitive
    /// words are masked in the stored line (except in system and announcement lines). For the HUD the line is cut
    /// to its first characters and follows ": "; the cut is made on a copy, between whole characters, so the
    /// stored line keeps its full text for the chat window.
    /// </summary>
    public string MergeContent(ChatInfo info, UiLabel? label, out List<StickerInfo> StickerList, bool isHud)
    {
        // The window lays a line out once for its label's font: a line shown again (a scrolled list) takes that layout.
        var metrics = LabelMetrics.Of(label);
        if (!isHud && label is not null && info.laidOutText is { } laidOut && ReferenceEquals(info.laidOutFrom, info.Content) && info.laidOutFor == metrics)
        {
            StickerList = info.laidOutStickers!;
            label.Text = laidOut;
            return laidOut;
        }

        SB.Clear();
        StickerList = [];
        RetSB.Clear();
        if (!IsAdminChannel(info.Channel) && Config_t_sensitive.Instance is { } sensitive)
        {
            var content = info.Content;
            if (sensitive.IsContainSensitiveWords(ref content, out _))
            {
                info.Content = content;
            }
        }

        if (isHud)
        {
            SB.Append(": ");
            SB.Append(HudText(info.Content));
        }
        else
        {
            SB.Append(info.Content);
        }

        if (!info.IsVoice)
        {
            var sb = RetSB;
            ChatCommonDef.CalcStickerSize(label, SB.ToString(), ref StickerList, ref sb);
            RetSB = sb;
        }

        var text = RetSB.ToString();
        if (label is not null)
        {
            label.Text = text;
            if (!isHud)
            {
                (info.laidOutFrom, info.laidOutFor, info.laidOutText, info.laidOutStickers) = (info.Content, metrics, text, StickerList);
            }
        }

        return text;
    }

    /// <summary>The HUD's part of a line: the whole line up to 35 characters, else its first 34, never half a character.</summary>
    public static string HudText(string content)
    {
        if (content.Length <= HudMaxLength)
        {
            return content;
        }

        var cut = 0;
        var e = StringInfo.GetTextElementEnumerator(content);
        while (e.MoveNext() && e.ElementIndex + ((string)e.Current).Length <= HudCutLength)
        {
            cut = e.ElementIndex + ((string)e.Current).Length;
        }

        return content[..cut];
    }

    /// <summary>
    /// Breaks the input line <see cref="SB"/> near punctuation, about every 31 characters: a line end after a
    /// punctuation mark that falls just before a break point, or before the break point when a mark stands next
    /// to it. Nothing calls it; the layout breaks lines by width.
    /// </summary>
    public void CheckContentWarp()
    {
        var length = SB.Length;
        if (length <= 30)
        {
            return;
        }

        var blocks = (length + 29) / 30;
        for (var i = 0; i < blocks && 30 * (i + 1) < length; i++)
        {
            var p = 32 + (31 * i);
            if (p - 2 >= length)
            {
                return;
            }

            if (char.IsPunctuation(SB[p - 2]))
            {
                SB.Insert(p - 1, Warp);
                continue;
            }

            // A break point at or past the end has no character after it to look at.
            if (p >= SB.Length)
            {
                return;
            }

            if (char.IsPunctuation(SB[p - 1]) || char.IsPunctuation(SB[p]) || char.IsPunctuation(SB[p - 3]))
            {
                SB.Insert(p - 2, Warp);
            }
        }
    }

    // ---- Pushes -------------------------------------------------------------------------------------------------

    public void OnChatResponse(GameMsg_S2C_ChatRes? msg)
    {
        if (msg is null)
        {
            return;
        }

        var info = new ChatInfo
        {
            Channel = (EChatChannel)msg.m_nChannel,
            BubbleID = msg.m_nChatBubble,
            Color = msg.m_nTextColor,
            EmojiID = msg.m_nEmojiID,
            FlagType = (EChatFlag)msg.m_nChatFlag,
            IsVoice = msg.m_bVoiceChat,
            sender = msg.m_aSendPlayerInfo,
            Content = msg.m_strText,
        };
        if (info.Channel == EChatChannel.Private)
        {
            AddWhisperInfo(info, msg.m_aSendPlayerInfo, true);
        }
        else
        {
            AddInfo(info);
        }

        Fire(ChatRefreshEventArgs.Create(info));
    }

    public void OnSendPrivateChatMsg(GameMsg_S2C_Chat_Private2Self? msg)
    {
        if (msg is null)
        {
            return;
        }

        var info = new ChatInfo
        {
            Channel = EChatChannel.Private,
            sender = Player?.GetSelfPlayerBaseInfo(),
            IsVoice = msg.m_bVoiceChat,
            Content = msg.m_strText,
        };
        AddWhisperInfo(info, msg.m_aReceiverPlayerInfo, true);
        FireNow(ChatRefreshEventArgs.Create(info));
    }

    public void OnSystemAnnounce(GameMsg_S2C_Chat_Announce? msg)
    {
        if (msg is null)
        {
            return;
        }

        if (!Utility.TryParsingMsgCode(msg.m_strText, out var text))
        {
            Log.Warning($"Chat: an announcement on channel {msg.m_nChannel} was skipped; its coded text does not read.");
            return;
        }

        var info = new ChatInfo { Channel = (EChatChannel)msg.m_nChannel, Content = text };
        AddInfo(info);
        if (info.Channel == EChatChannel.Admin)
        {
            FireNow(ShowMarqueeEventArgs.Create());
            return;
        }

        info.Channel = EChatChannel.System;
        FireNow(ChatRefreshEventArgs.Create(info));
    }

    public void SyncPlayerChatProps(GameMsg_S2C_Chat_SyncPropsInfo? msg)
    {
        if (msg?.m_aProps is not { } props)
        {
            return;
        }

        foreach (var (kind, id) in props.m_mapProps)
        {
            ChatPropUnlockMap[(EChatPropsType)kind] = id;
        }
    }

    /// <summary>Hands out the big-horn lines one at a time, at most one every three seconds, in arrival order.</summary>
    public IEnumerator TickPushHornChatMsg()
    {
        while (true)
        {
            if (HornQueue is { Count: > 0 } queue)
            {
                Fire(ChatHornPushEventArgs.Create(queue.Dequeue()));
                yield return HornWait;
            }
            else
            {
                yield return null;
            }
        }
    }

    // ---- Helpers ------------------------------------------------------------------------------------------------

    private static Dictionary<ChatPropShowType, Dictionary<uint, ChatPropConfig>> EmptyCatalogue() => new()
    {
        [ChatPropShowType.Emoji] = [],
        [ChatPropShowType.Sticker] = [],
        [ChatPropShowType.Bubble] = [],
        [ChatPropShowType.Text] = [],
    };

    private void AddProps<TRow>(TRow[]? rows, Func<TRow, uint> id, Func<TRow, ChatPropShowType> kind)
    {
        foreach (var row in rows ?? [])
        {
            var type = kind(row);
            if (ChatPropConfig.Create(type, id(row)) is { } prop)
            {
                chatPropConfig![type][prop.ID] = prop;
            }
        }
    }

    private void Append(EChatShowTag tag, ChatInfo info)
    {
        if (ChatChannelMap is null)
        {
            return;
        }

        if (!ChatChannelMap.TryGetValue(tag, out var list))
        {
            ChatChannelMap[tag] = list = [];
        }

        list.Add(info);
        CheckCapacity(list);
    }

    private void JoinChannelMap(ChatInfo info)
    {
        var tag = GetShowTag(info.Channel);
        Append(tag, info);
        if (tag == EChatShowTag.Horn && info.FlagType == EChatFlag.BigHorn)
        {
            HornQueue?.Enqueue(info);
        }
    }

    /// <summary>The too-frequent notice: a tip, and a System line in the lists.</summary>
    private void AddClientSystemTips(string text)
    {
        UIMessageMgr.ShowMessageTips(text);
        var info = new ChatInfo { Channel = EChatChannel.System, Content = text };
        AddInfo(info);
        Fire(ChatRefreshEventArgs.Create(info));
    }

    private void EnsureRecordFolder()
    {
        path = BundleLoader.GetAssetBundlePersistPath(RecordFolder);
        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error(path + " " + e.Message);
        }
    }

    // Routines run on the application's host; a manager made without a frame loop (a tool, a bench) runs none.
    private static Routine? StartRoutine(IEnumerator routine) =>
        EngineLoop.HasCurrent ? AppRoutineHost.Host.StartRoutine(routine) : null;

    private static void Tip(string key) => UIMessageMgr.ShowMessageTips(ClientText.Get(key));

    private void Fire(GameEventArgs e) => (EventModule ?? AppInterface.EventModule)?.Fire(this, e);

    private void FireNow(GameEventArgs e) => (EventModule ?? AppInterface.EventModule)?.FireNow(this, e);
}
