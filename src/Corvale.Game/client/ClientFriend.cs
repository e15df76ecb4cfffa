using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Ui;

namespace Corvale.Game.Client;

/// <summary>
/// The client's copy of the own friend list and of the applications received, kept in step with the server's
/// pushes and with the replies to the own requests, and the social requests of the friend screens: apply (one or
/// many), accept or refuse (one or all), remove, find a player by id or name, recommended and nearby players, like
/// or dislike, and the daily gold gift. A role is held at most once in each list; a push that repeats it replaces
/// the entry and moves it to the end. Replies are matched to their requests in order (a queue per kind), so two
/// requests of a kind in flight each find their own.
/// </summary>
public sealed class ClientFriend : IClientSystem, IChatFriends
{
    public const string AlreadyFriendsKey = "你们已经是好友啦！";
    public const string FullKey = "好友人数已达上限，无法加为好友！";
    public const string ApplyAskKey = "是否对{0}发送好友申请？";
    public const string ApplySentKey = "发送{0}好友申请成功";
    public const string BatchSentKey = "批量发送好友申请成功,请耐心等待";
    public const string AddedKey = "添加{0}好友成功！";
    public const string NotFoundKey = "未找到相关玩家";
    public const string GoldLimitKey = "今日赠送数量超过限制";

    private readonly Dictionary<uint, ClientFriendData> dicFriend = new();
    private readonly Dictionary<uint, ClientFriendData> dicApply = new();
    private readonly Queue<PlayerBaseInfo> queueRecommendFriend = new();
    private readonly Queue<(uint RoleId, string Name)> pendingApplies = new();
    private readonly Queue<uint> pendingGold = new();
    private uint tempRoleId;
    private string tempRoleName = "";
    private bool cleared;

    /// <summary>The friends, in the order they were last added or updated.</summary>
    public List<ClientFriendData> FriendList { get; set; } = [];

    /// <summary>The applications received, in the order they were last added.</summary>
    public List<ClientFriendData> ApplyList { get; set; } = [];

    /// <summary>The players of the last recommendation reply, taken one by one by the visit view.</summary>
    public Queue<PlayerBaseInfo> QueueRecommendFriend => queueRecommendFriend;

    /// <summary>Gold gifts left today: 5 at the start, then as the server says.</summary>
    public int SendGoldTimes { get; private set; }

    /// <summary>The facade the requests go through; the network's by default.</summary>
    public NetworkMessage? Network { get; set; }

    /// <summary>The server time now; the player manager's clock by default.</summary>
    public Func<int>? ServerTime { get; set; }

    private NetworkMessage Net => Network ?? NetworkMessage.Instance ?? throw new InvalidOperationException("No network facade.");

    private static IEventModule? Events => AppInterface.EventModule;

    private int ServerNow => ServerTime?.Invoke() ?? AppInterface.ClientHub?.CPlayer.SavedServerTime ?? 0;

    public void Init()
    {
        SendGoldTimes = 5;
        dicFriend.Clear();
        dicApply.Clear();
        FriendList = [];
        ApplyList = [];
    }

    public void RegisterMessage()
    {
        Net.RegPushMsgFriendList(OnPushMsgFriendList);
        Net.RegPushMsgFriendApplyList(OnPushMsgFriendApplyList);
        Net.RegPushMsgFriendApply(OnPushMsgFriendApply);
        Net.RegPushMsgFriendAccepted(OnPushMsgFriendAccepted);
        Net.RegPushMsgRemoveFriend(OnPushMsgRemoveFriend);
        Net.RegPushMsgUpdateFriendInfo(OnPushMsgUpdateFriendInfo);
        Net.RegPushMsgHasMakePair(OnPushMsgNotityHasMakePair);
    }

    public void RemoveMessage()
    {
    }

    public void Clear()
    {
        cleared = true;
        dicFriend.Clear();
        dicApply.Clear();
        FriendList.Clear();
        ApplyList.Clear();
    }

    public void Update()
    {
    }

    // ---- Questions -------------------------------------------------------------------------------------------------

    public bool IsFriend(uint roleID) => dicFriend.ContainsKey(roleID);

    public ClientFriendData? GetFriendData(uint roleID) => dicFriend.GetValueOrDefault(roleID);

    public bool IsFriendOnline(uint RoleID) => dicFriend.TryGetValue(RoleID, out var friend) && friend.IsOnline;

    public PlayerBaseInfo? GetFriendBaseInfo(uint roleId) => GetFriendData(roleId)?.GetBaseInfo();

    public bool IsFriendFull() => dicFriend.Count >= FriendCommonDef.MaxFriendNumber;

    /// <summary>Whether applications are waiting (the social button's red dot).</summary>
    public bool HasNotApplyFriends() => ApplyList.Count > 0;

    /// <summary>For <see cref="SexType.Both"/> the live friend list; otherwise a new list of the friends of that sex.</summary>
    public List<ClientFriendData> GetFriendListBySex(SexType type) =>
        type == SexType.Both ? FriendList : [.. FriendList.Where(f => f.Sex == type)];

    // ---- Keeping the lists in step ---------------------------------------------------------------------------------

    public void AddFriendData(ClientFriendData data)
    {
        RemoveFriendData(data.RoleID);
        dicFriend[data.RoleID] = data;
        FriendList.Add(data);
    }

    public void RemoveFriendData(uint roleId)
    {
        if (dicFriend.Remove(roleId, out var old))
        {
            FriendList.Remove(old);
        }
    }

    public void AddApplyData(ClientFriendData data)
    {
        RemoveApplyData(data.RoleID);
        dicApply[data.RoleID] = data;
        ApplyList.Add(data);
    }

    public void RemoveApplyData(uint roleId)
    {
        if (dicApply.Remove(roleId, out var old))
        {
            ApplyList.Remove(old);
        }
    }

    private void AddFriends(List<CFriendBaseInfo> list, string what)
    {
        foreach (var info in list)
        {
            if (Acceptable(info, what))
            {
                AddFriendData(ClientFriendData.Create(info));
            }
        }
    }

    // A record of nobody (role 0) cannot be a friend or an applicant: logged and left out.
    private static bool Acceptable(CFriendBaseInfo? info, string what)
    {
        if (info is { m_nRoleID: not 0 })
        {
            return true;
        }

        Log.Warning($"Friends: {what} names no role; the entry is skipped.");
        return false;
    }

    // ---- Pushes ------------------------------------------------------------------------------------------------------

    public void OnPushMsgFriendList(GameMsg_S2C_FriendList msg) => AddFriends(msg.m_ListFriend, "the friend list");

    public void OnPushMsgFriendApplyList(GameMsg_S2C_FriendApplicationList msg)
    {
        foreach (var info in msg.m_ListFriend)
        {
            if (Acceptable(info, "the application list"))
            {
                AddApplyData(ClientFriendData.Create(info));
            }
        }
    }

    public void OnPushMsgFriendApply(GameMsg_S2C_FriendApplicationForward msg)
    {
        if (Acceptable(msg.m_friendInfo, "an application"))
        {
            AddApplyData(ClientFriendData.Create(msg.m_friendInfo));
        }
    }

    public void OnPushMsgFriendAccepted(GameMsg_S2C_NotifyHasBeenAccepted msg) => AddFriends([msg.m_FriendInfo], "an acceptance");

    public void OnPushMsgRemoveFriend(GameMsg_S2C_HasBeenRemovedFriend msg) => RemoveFriendData(msg.m_nRoleID);

    public void OnPushMsgUpdateFriendInfo(GameMsg_S2C_UpdateFriendInfo msg) => AddFriends([msg.friendInfo], "a friend's update");

    public void OnPushMsgNotityHasMakePair(GameMsg_S2C_NotityHasMakePair msg) => AddFriends([msg.m_FriendInfo], "a pairing");

    // ---- Applying ----------------------------------------------------------------------------------------------------

    /// <summary>
    /// Asks the player to confirm, then applies for the friendship of a role; refused at once for a friend or a full
    /// list. The sex is the caller's record of the role; the request carries only the id.
    /// </summary>
    public void SendMsgFriendApply(uint roleId, SexType sexType, string roleName)
    {
        if (IsFriend(roleId))
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(AlreadyFriendsKey));
            return;
        }

        if (IsFriendFull())
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(FullKey));
            return;
        }

        // The role asked first: its application waits in the list, to be answered there.
        if (dicApply.ContainsKey(roleId))
        {
            return;
        }

        (tempRoleId, tempRoleName) = (roleId, roleName ?? "");
        UIMessageMgr.ShowMessageBoxOKCancel(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientText.Get(ApplyAskKey), UiMarkup.Escape(tempRoleName)), OnMessageBoxApplyOK, null);
    }

    public void OnMessageBoxApplyOK()
    {
        UIMessageMgr.ShowMsgWait(true, false);
        pendingApplies.Enqueue((tempRoleId, tempRoleName));
        Net.SendMsgFriendApply(tempRoleId, OnFriendApplyCallback);
    }

    public void OnFriendApplyCallback(GameMsg_S2C_FriendApplicationRes msg)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        var (_, name) = pendingApplies.TryDequeue(out var pending) ? pending : (msg.m_nRoleID, "");
        if (cleared)
        {
            return;
        }

        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(msg.m_nMsgCode), null);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientText.Get(ApplySentKey), name));
        }

        Events?.FireNow(this, FriendApplyResEventArgs.Create(msg.m_nMsgCode == 0, msg.m_nRoleID));
    }

    /// <summary>Applies to every listed role that is neither a friend nor an applicant.</summary>
    public void SendMsgBatchFriendApply(List<uint>? list)
    {
        if (IsFriendFull())
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(FullKey));
            return;
        }

        if (list is null || list.Count == 0)
        {
            return;
        }

        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgBatchFriendApply([.. list.Where(id => !dicApply.ContainsKey(id) && !dicFriend.ContainsKey(id))], _ =>
        {
            UIMessageMgr.ShowMsgWait(false, false);
            UIMessageMgr.ShowMessageTips(ClientText.Get(BatchSentKey));
        });
    }

    // ---- Answering ---------------------------------------------------------------------------------------------------

    public void SendMsgFriendAcceptApply(uint roleID)
    {
        if (IsFriendFull())
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(FullKey));
            return;
        }

        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgAcceptFriendApply(roleID, OnAcceptApply);
    }

    public void OnAcceptApply(GameMsg_S2C_AcceptApplicationRes msg)
    {
        if (!Replied(msg.m_nMsgCode, box: false))
        {
            return;
        }

        var friend = msg.m_FriendInfo;
        RemoveApplyData(friend.m_nRoleID);
        if (Acceptable(friend, "an accepted application"))
        {
            AddFriendData(ClientFriendData.Create(friend));
        }

        UIMessageMgr.ShowMessageTips(string.Format(System.Globalization.CultureInfo.InvariantCulture, ClientText.Get(AddedKey), UiMarkup.Escape(friend.m_strRoleName)));
        Events?.FireNow(this, FriendRequestResEventArgs.Create(true));
    }

    public void SendMsgFriendRefuseApply(uint roleID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgFriendRefuseApply(roleID, msg =>
        {
            if (Replied(msg.m_nMsgCode, box: false))
            {
                RemoveApplyData(msg.m_nRoleID);
                Events?.FireNow(this, FriendRequestResEventArgs.Create(false));
            }
        });
    }

    /// <summary>Answers every application at once.</summary>
    public void SendMsgBatchReplyRequest(bool accept)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgBatchReplyApple(accept, OnBatchReply);
    }

    public void OnBatchReply(GameMSG_S2C_BatchReplyApplicationRes msg)
    {
        if (!Replied(msg.m_nMsgCode, box: true))
        {
            return;
        }

        if (msg.m_bAccept)
        {
            foreach (var friend in msg.m_listFriend)
            {
                RemoveApplyData(friend.m_nRoleID);
                if (Acceptable(friend, "a batch answer"))
                {
                    AddFriendData(ClientFriendData.Create(friend));
                }
            }
        }
        else
        {
            dicApply.Clear();
            ApplyList.Clear();
        }

        Events?.FireNow(this, FriendRequestResEventArgs.Create(msg.m_bAccept));
    }

    public void SendMsgRemoveFriend(uint roleID)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgRemoveFriend([roleID], msg =>
        {
            if (Replied(0, box: false))
            {
                foreach (var id in msg.m_listTargetID)
                {
                    RemoveFriendData(id);
                }

                Events?.FireNow(this, FriendRemoveResEventArgs.Create());
            }
        });
    }

    // ---- Finding players ---------------------------------------------------------------------------------------------

    /// <summary>Searches a player by id (name empty) or by name (id 0).</summary>
    public void SendMsgFindPlayer(uint roleId, string roleName)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgFindPlayer(new GameMsg_C2S_FindPlayer { m_nRoleId = roleId, m_strRoleName = roleName ?? "" }, msg =>
        {
            if (!Replied(0, box: false))
            {
                return;
            }

            if (msg.m_findPlayer.m_nRoleID == 0)
            {
                UIMessageMgr.ShowMessageTips(ClientText.Get(NotFoundKey));
                return;
            }

            Events?.FireNow(this, FindPlayerResEventArgs.Create(ClientSearchPlayerData.Create(msg.m_findPlayer, msg.m_GPSPosition)));
        });
    }

    public void SendMsgGetRecommendFriends(SexType sexType)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgGetRecommendFriends(new GameMsg_C2S_GetRecommendFriends { m_nSex = (byte)sexType }, msg =>
        {
            if (!Replied(msg.m_nMsgCode, box: true))
            {
                return;
            }

            queueRecommendFriend.Clear();
            foreach (var player in msg.m_listFindPlayerInfo)
            {
                queueRecommendFriend.Enqueue(player);
            }

            Events?.FireNow(this, GetRecommendFriendsResEventArgs.Create());
        });
    }

    /// <summary>Players nearby; those who are friends already are left out of the list fired.</summary>
    public void SendMsgGetNearByRole(SexType sex, bool nearByRole)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgGetNearPlayer((byte)sex, nearByRole, msg =>
        {
            if (!Replied(0, box: false))
            {
                return;
            }

            var list = new List<ClientSearchPlayerData>();
            foreach (var (roleId, player) in msg.m_mapPlayBaseInfo)
            {
                if (!IsFriend(roleId) && roleId != 0)
                {
                    list.Add(ClientSearchPlayerData.Create(player, msg.m_mapCRoleGPSPosition.GetValueOrDefault(roleId)));
                }
            }

            Events?.FireNow(this, GetNearByPlayersResEventArgs.Create(list));
        });
    }

    /// <summary>Likes (1) or dislikes (0) a recommended player.</summary>
    public void SendMsgMakeLikeOrDislike(byte like, uint roleId)
    {
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgMakeLikeOrDislike(like, roleId, msg =>
        {
            // The reply echoes the request's index: 1 was a like.
            if (Replied(msg.m_nMsgCode, box: true))
            {
                Events?.FireNow(this, MakeLikeOrDislikeResEventArgs.Create(msg.m_nTypeIndex == 1));
            }
        });
    }

    /// <summary>
    /// The position report has no place on the desktop: the client knows no location and sends none. Nothing
    /// calls this; it is here for the request's sake and sends nothing.
    /// </summary>
    public void SendMsgUpdatePosition() => Log.Info("Friends: no position is known, so none is reported.");

    // ---- Gold gifts ------------------------------------------------------------------------------------------------

    public void SendMsgSendFriendGold(uint roleID)
    {
        if (SendGoldTimes == 0)
        {
            UIMessageMgr.ShowMessageTips(ClientText.Get(GoldLimitKey));
            return;
        }

        pendingGold.Enqueue(roleID);
        UIMessageMgr.ShowMsgWait(true, false);
        Net.SendMsgSendFriendGold(roleID, OnSendFriendGold);
    }

    public void OnSendFriendGold(GameMsg_S2C_SendFriendGoldRes msg)
    {
        var roleId = pendingGold.TryDequeue(out var id) ? id : 0;
        UIMessageMgr.ShowMsgWait(false, false);
        if (cleared)
        {
            return;
        }

        SendGoldTimes = msg.m_nTimes;
        if (msg.m_nMsgCode != 0)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(msg.m_nMsgCode), null);
            return;
        }

        GetFriendData(roleId)?.SetSendGoldTime((uint)Math.Max(0, ServerNow));
        Events?.Fire(this, SendFriendGoldResEventArgs.Create(roleId));
    }

    /// <summary>The shared reply step: the wait goes; a failure is shown as a box or a tip; true when the reply is for this manager and a success.</summary>
    private bool Replied(uint code, bool box)
    {
        UIMessageMgr.ShowMsgWait(false, false);
        if (cleared)
        {
            Log.Info("Friends: a reply arrived for a request made before the client state was rebuilt; ignored.");
            return false;
        }

        if (code == 0)
        {
            return true;
        }

        if (box)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(ClientText.Code(code), null);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(ClientText.Code(code));
        }

        return false;
    }
}
