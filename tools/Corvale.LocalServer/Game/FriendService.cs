using Corvale.Engine.Diagnostics;
using Corvale.Game.Net.Enums;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;

namespace Corvale.LocalServer.Game;

/// <summary>
/// Friends on the local server, kept in the <see cref="FriendStore"/>: applications (one or many), accepting and
/// refusing them (one or all), removing friends, finding a player by id or by name, recommended and nearby
/// players, likes (two players who like each other become friends), the daily gold gifts, and the switch that
/// takes or refuses applications. A role has at most <see cref="MaxFriends"/> friends. What concerns the other
/// side is pushed to it when it is online and kept in the database when it is not: it gets its friend list and
/// its applications at its next login. Every request acts for the sender's own role only; a friendship changes
/// in one transaction, answered after its commit.
/// </summary>
public sealed class FriendService
{
    public const uint NotLoggedIn = GameSession.NotLoggedIn;
    public const uint NoSuchPlayer = 200;
    public const uint CannotBefriendSelf = 201;
    public const uint AlreadyFriends = 202;
    public const uint FriendListFull = 203;
    public const uint OtherListFull = 204;
    public const uint NotAccepting = 205;
    public const uint NoApplication = 206;
    public const uint ApplicationsFull = 207;
    public const uint NotFriend = 208;
    public const uint GoldSentToday = 209;
    public const uint GoldGiftsUsed = 210;

    public const int MaxFriends = 200;

    /// <summary>Applications a role may have waiting; one more is refused.</summary>
    public const int MaxApplications = 100;

    /// <summary>Role ids one batch application names at most; the rest are left out.</summary>
    public const int MaxBatch = 50;

    public const int GoldGiftsPerDay = 5;
    public const int GoldPerGift = 100;
    public const int RecommendCount = 10;
    public const int NearbyCount = 20;

    private readonly GameServer _server;
    private readonly Pacer _applications;

    public FriendService(GameServer server)
    {
        _server = server;
        Store = new FriendStore(server.Accounts.Store);
        _applications = new Pacer(server.Time, 10, TimeSpan.FromSeconds(3));
        server.Register<GameMsg_C2S_FriendApplication>(GameMsgType.MSG_C2S_FriendApplication, OnApply);
        server.Register<GameMsg_C2S_BatchFriendApplication>(GameMsgType.MSG_C2S_BatchFriendApplication, OnBatchApply);
        server.Register<GameMsg_C2S_AcceptApplication>(GameMsgType.MSG_C2S_AcceptApplication, OnAccept);
        server.Register<GameMsg_C2S_RefuseApplication>(GameMsgType.MSG_C2S_RefuseApplication, OnRefuse);
        server.Register<GameMSG_C2S_BatchReplyApplication>(GameMsgType.MSG_C2S_BatchReplyApplication, OnBatchReply);
        server.Register<GameMsg_C2S_RemoveFriend>(GameMsgType.MSG_C2S_RemoveFriend, OnRemove);
        server.Register<GameMsg_C2S_FindPlayer>(GameMsgType.MSG_C2S_FindPlayer, OnFind);
        server.Register<GameMsg_C2S_GetRecommendFriends>(GameMsgType.MSG_C2S_GetRecommendFriends, OnRecommend);
        server.Register<GameMsg_C2S_MakeLikeOrDislike>(GameMsgType.MSG_C2S_MakeLikeOrDislike, OnLike);
        server.Register<GameMsg_C2S_SendFriendGold>(GameMsgType.MSG_C2S_SendFriendGold, OnSendGold);
        server.Register<GameMsg_C2S_GetNearbyRole>(GameMsgType.MSG_C2S_GetNearbyRole, OnNearby);

        // A position is never taken: the server keeps no player's whereabouts.
        server.Register<GameMsg_C2S_UpdateGPSPosition>(GameMsgType.MSG_C2S_UpdateGPSPosition, static (_, _) => { });
        server.Register<GameMsg_C2S_UpdatePlayerSwitch>(GameMsgType.MSG_C2S_UpdatePlayerSwitch, OnSwitch);
        server.Roles.RoleEntered += (session, _) => OnRoleEntered(session);
        server.RoleLeaving += OnRoleLeaving;
    }

    public FriendStore Store { get; }

    /// <summary>The recommendations' draws; a seeded generator names the outcome.</summary>
    public Random Draws { get; set; } = new();

    /// <summary>Whether the two roles are friends (the camp's assistants must be).</summary>
    public bool AreFriends(uint roleId, uint otherId) => Store.AreFriends(roleId, otherId);

    private long Now => _server.Time.GetUtcNow().ToUnixTimeSeconds();

    // ---- Login and leave ---------------------------------------------------------------------------------------

    /// <summary>At login: the friend list and the applications waiting; the friends online hear that the role came in.</summary>
    private void OnRoleEntered(GameSession session)
    {
        var roleId = session.RoleId!.Value;
        var friends = Store.Friends(roleId);
        session.Send(new GameMsg_S2C_FriendList { m_ListFriend = [.. friends.Select(f => Info(f.FriendId, f)).OfType<CFriendBaseInfo>()] });
        session.Send(new GameMsg_S2C_FriendApplicationList
        {
            m_ListFriend = [.. Store.Applications(roleId).Select(a => Info(a.ApplicantId, null, a.Time)).OfType<CFriendBaseInfo>()],
        });
        TellFriends(roleId, friends, online: true);
    }

    // A connection that ends while the server shuts down (a failed write on its own thread) finds the store closed:
    // nobody is left to tell, so nothing is read.
    private void OnRoleLeaving(GameSession session)
    {
        if (session.RoleId is { } roleId && !_server.IsStopping)
        {
            TellFriends(roleId, Store.Friends(roleId), online: false);
        }
    }

    private void TellFriends(uint roleId, List<FriendLink> friends, bool online)
    {
        foreach (var friend in friends)
        {
            if (_server.SessionOfRole(friend.FriendId) is { } other && Store.Friends(friend.FriendId).FirstOrDefault(l => l.FriendId == roleId) is { FriendId: not 0 } back
                && Info(roleId, back, online: online) is { } info)
            {
                other.Send(new GameMsg_S2C_UpdateFriendInfo { friendInfo = info });
            }
        }
    }

    // ---- Applications ------------------------------------------------------------------------------------------

    private void OnApply(GameSession session, GameMsg_C2S_FriendApplication msg)
    {
        var target = msg.m_nFriendRoleID;
        uint code;
        if (session.RoleId is not { } roleId)
        {
            code = NotLoggedIn;
        }
        else if (!_applications.TryTake("role:" + roleId))
        {
            code = Pacer.TooOften;
        }
        else
        {
            code = Apply(roleId, target);
        }

        Log.Info($"Game server: friend application of role {session.RoleId} to role {target}: code {code}");
        session.Send(new GameMsg_S2C_FriendApplicationRes { m_nMsgCode = code, m_nRoleID = target });
    }

    private void OnBatchApply(GameSession session, GameMsg_C2S_BatchFriendApplication msg)
    {
        if (session.RoleId is { } roleId && _applications.TryTake("role:" + roleId))
        {
            var sent = 0;
            foreach (var target in msg.m_listRoleID.Distinct().Take(MaxBatch))
            {
                sent += Apply(roleId, target) == 0 ? 1 : 0;
            }

            Log.Info($"Game server: batch friend application of role {roleId}: {sent} of {msg.m_listRoleID.Count} sent");
        }

        session.Send(new GameMsg_S2C_BatchFriendApplicationRes());
    }

    /// <summary>
    /// The capital's walker and the room bots: players a person meets and may ask, whom the server plays
    /// without a role of their own, so they take no applications (rather than being "no such player").
    /// </summary>
    public bool IsScripted(uint roleId) => roleId == CapitalService.WalkerRoleId || _server.Bots.Seated(roleId);

    /// <summary>
    /// One application of <paramref name="roleId"/> to <paramref name="target"/>, kept until answered and pushed to
    /// the target when it is online. Two players who each applied to the other become friends at once.
    /// </summary>
    private uint Apply(uint roleId, uint target)
    {
        if (target == roleId)
        {
            return CannotBefriendSelf;
        }

        if (IsScripted(target))
        {
            return NotAccepting;
        }

        if (_server.Accounts.Store.FindRole(target) is null)
        {
            return NoSuchPlayer;
        }

        if (Store.Switches(target).TryGetValue((byte)EPlayerSwitch.EPlayerSwitch_FriendApply, out var open) && !open)
        {
            return NotAccepting;
        }

        var now = Now;
        var (code, befriended) = Store.Change(tx =>
        {
            if (tx.AreFriends(roleId, target))
            {
                return (AlreadyFriends, false);
            }

            if (tx.FriendCount(roleId) >= MaxFriends)
            {
                return (FriendListFull, false);
            }

            if (tx.FriendCount(target) >= MaxFriends)
            {
                return (OtherListFull, false);
            }

            if (tx.HasApplication(roleId, target))
            {
                tx.Befriend(roleId, target, now);
                return (0u, true);
            }

            if (!tx.HasApplication(target, roleId) && tx.ApplicationCount(target) >= MaxApplications)
            {
                return (ApplicationsFull, false);
            }

            tx.Apply(target, roleId, now);
            return (0u, false);
        }, static r => r.Item1 == 0);

        if (code != 0)
        {
            return code;
        }

        if (befriended)
        {
            Paired(roleId, target);
        }
        else if (_server.SessionOfRole(target) is { } other && Info(roleId, null, now) is { } info)
        {
            other.Send(new GameMsg_S2C_FriendApplicationForward { m_friendInfo = info });
        }

        return 0;
    }

    private void OnAccept(GameSession session, GameMsg_C2S_AcceptApplication msg)
    {
        var applicant = msg.m_nFriendRoleID;
        var code = session.RoleId is { } roleId ? Accept(roleId, applicant) : NotLoggedIn;
        Log.Info($"Game server: role {session.RoleId} accepts the application of role {applicant}: code {code}");
        var res = new GameMsg_S2C_AcceptApplicationRes { m_nMsgCode = code };
        if (code == 0 && Info(applicant, Store.Friends(session.RoleId!.Value).FirstOrDefault(f => f.FriendId == applicant)) is { } info)
        {
            res.m_FriendInfo = info;
        }

        session.Send(res);
        if (code == 0)
        {
            TellAccepted(session.RoleId!.Value, applicant);
        }
    }

    /// <summary>Makes the friendship an application asked for, when both lists have room; the code of the answer.</summary>
    private uint Accept(uint roleId, uint applicant)
    {
        var now = Now;
        return Store.Change(tx =>
        {
            if (!tx.HasApplication(roleId, applicant))
            {
                return tx.AreFriends(roleId, applicant) ? AlreadyFriends : NoApplication;
            }

            if (tx.FriendCount(roleId) >= MaxFriends)
            {
                return FriendListFull;
            }

            if (tx.FriendCount(applicant) >= MaxFriends)
            {
                return OtherListFull;
            }

            tx.Befriend(roleId, applicant, now);
            return 0u;
        }, static code => code == 0);
    }

    /// <summary>The applicant, when online, hears that its application was accepted.</summary>
    private void TellAccepted(uint roleId, uint applicant)
    {
        if (_server.SessionOfRole(applicant) is { } other && Info(roleId, Store.Friends(applicant).FirstOrDefault(f => f.FriendId == roleId)) is { } info)
        {
            other.Send(new GameMsg_S2C_NotifyHasBeenAccepted { m_FriendInfo = info });
        }
    }

    private void OnRefuse(GameSession session, GameMsg_C2S_RefuseApplication msg)
    {
        var applicant = msg.m_nFriendRoleID;
        var code = session.RoleId is not { } roleId ? NotLoggedIn
            : Store.Change(tx => tx.DropApplication(roleId, applicant), static dropped => dropped) ? 0 : NoApplication;
        Log.Info($"Game server: role {session.RoleId} refuses the application of role {applicant}: code {code}");
        session.Send(new GameMsg_S2C_RefuseApplicaionRes { m_nMsgCode = code, m_nRoleID = applicant });
    }

    /// <summary>
    /// Answers every application at once: accepting takes them oldest first while both lists have room (those left
    /// wait on), refusing drops them all. The answer lists the players concerned.
    /// </summary>
    private void OnBatchReply(GameSession session, GameMSG_C2S_BatchReplyApplication msg)
    {
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMSG_S2C_BatchReplyApplicationRes { m_nMsgCode = NotLoggedIn, m_bAccept = msg.m_bAccept });
            return;
        }

        var now = Now;
        var concerned = Store.Change(tx =>
        {
            var list = new List<uint>();
            foreach (var application in tx.Applications(roleId))
            {
                if (msg.m_bAccept && (tx.FriendCount(roleId) >= MaxFriends || tx.FriendCount(application.ApplicantId) >= MaxFriends))
                {
                    continue;
                }

                if (msg.m_bAccept)
                {
                    tx.Befriend(roleId, application.ApplicantId, now);
                }
                else
                {
                    tx.DropApplication(roleId, application.ApplicantId);
                }

                list.Add(application.ApplicantId);
            }

            return list;
        }, static _ => true);

        var links = Store.Friends(roleId).ToDictionary(f => f.FriendId);
        var res = new GameMSG_S2C_BatchReplyApplicationRes { m_bAccept = msg.m_bAccept };
        foreach (var id in concerned)
        {
            if (Info(id, msg.m_bAccept ? links.GetValueOrDefault(id) : null) is { } info)
            {
                res.m_listFriend.Add(info);
            }
        }

        Log.Info($"Game server: role {roleId} {(msg.m_bAccept ? "accepts" : "refuses")} {concerned.Count} application(s) at once");
        session.Send(res);
        if (msg.m_bAccept)
        {
            foreach (var id in concerned)
            {
                TellAccepted(roleId, id);
            }
        }
    }

    // ---- Removal -----------------------------------------------------------------------------------------------

    /// <summary>Ends the sender's friendships with the listed roles; a role that is no friend of the sender's is left as it is.</summary>
    private void OnRemove(GameSession session, GameMsg_C2S_RemoveFriend msg)
    {
        var removed = new List<uint>();
        if (session.RoleId is { } roleId)
        {
            removed = Store.Change(tx => msg.m_listRoleID.Distinct().Take(MaxFriends).Where(id => tx.Unfriend(roleId, id)).ToList(), static _ => true);
            foreach (var id in msg.m_listRoleID.Except(removed))
            {
                Log.Warning($"Game server: role {roleId} asks to remove role {id}, who is no friend of its; skipped.");
            }

            foreach (var id in removed)
            {
                _server.SessionOfRole(id)?.Send(new GameMsg_S2C_HasBeenRemovedFriend { m_nRoleID = roleId });
            }

            Log.Info($"Game server: role {roleId} removes {removed.Count} friend(s)");
        }

        session.Send(new GameMsg_S2C_RemoveFriendRes { m_listTargetID = removed });
    }

    // ---- Finding players ---------------------------------------------------------------------------------------

    /// <summary>A player by role id, or (with id 0) by exact name; none found answers a player of role id 0.</summary>
    private void OnFind(GameSession session, GameMsg_C2S_FindPlayer msg)
    {
        var res = new GameMsg_S2C_FindPlayerRes();
        if (session.RoleId is not null)
        {
            var role = msg.m_nRoleId != 0 ? _server.Accounts.Store.FindRole(msg.m_nRoleId)
                : msg.m_strRoleName.Length > 0 ? _server.Accounts.Store.FindRoleByName(msg.m_strRoleName) : null;
            if (role is not null)
            {
                res.m_findPlayer = BaseInfo(role);
            }

            // The name a player typed stays out of the log.
            var by = msg.m_nRoleId != 0 ? $"id {msg.m_nRoleId}" : "name";
            Log.Info($"Game server: role {session.RoleId} looks for a player by {by}: {(role is null ? "none" : $"role {role.RoleId}")}");
        }

        session.Send(res);
    }

    /// <summary>Up to <see cref="RecommendCount"/> roles of the sex asked (2: either) that are not yet the sender's friends, drawn at random.</summary>
    private void OnRecommend(GameSession session, GameMsg_C2S_GetRecommendFriends msg)
    {
        var res = new GameMsg_S2C_GetRecommendFriendsResult();
        if (session.RoleId is not { } roleId)
        {
            res.m_nMsgCode = NotLoggedIn;
        }
        else if (Store.Friends(roleId).Count >= MaxFriends)
        {
            res.m_nMsgCode = FriendListFull;
        }
        else
        {
            var candidates = Store.Strangers(roleId, msg.m_nSex);
            lock (Draws)
            {
                Draws.Shuffle(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(candidates));
            }

            foreach (var id in candidates.Take(RecommendCount))
            {
                if (_server.Accounts.Store.FindRole(id) is { } role)
                {
                    res.m_listFindPlayerInfo.Add(BaseInfo(role));
                }
            }
        }

        session.Send(res);
    }

    /// <summary>
    /// Players online who are not the sender's friends, of the sex asked; with the nearby flag only those in the
    /// sender's own room or capital line. Positions are never known here: every one is (0, 0).
    /// </summary>
    private void OnNearby(GameSession session, GameMsg_C2S_GetNearbyRole msg)
    {
        var res = new GameMsg_S2C_GetNearbyRoleRes();
        if (session.RoleId is { } roleId)
        {
            var friends = Store.Friends(roleId).Select(f => f.FriendId).ToHashSet();
            var near = msg.m_bNearByRole ? (IEnumerable<GameSession>)_server.Chat.Audience(roleId, ChatService.SceneChannel) : _server.Sessions;
            foreach (var other in near)
            {
                if (res.m_mapPlayBaseInfo.Count >= NearbyCount)
                {
                    break;
                }

                if (other.RoleId is { } id && id != roleId && !other.IsClosed && !friends.Contains(id) && _server.Accounts.Store.FindRole(id) is { } role
                    && (msg.m_nSex > 1 || role.Sex == msg.m_nSex))
                {
                    res.m_mapPlayBaseInfo[id] = BaseInfo(role);
                    res.m_mapCRoleGPSPosition[id] = new CRoleGPSPosition();
                }
            }
        }

        session.Send(res);
    }

    // ---- Likes ---------------------------------------------------------------------------------------------------

    /// <summary>A like (1) or dislike (0) of a visited player; two players who like each other become friends, and both hear of it.</summary>
    private void OnLike(GameSession session, GameMsg_C2S_MakeLikeOrDislike msg)
    {
        var target = msg.m_nRoleId;
        var liked = msg.m_nTypeIndex == 1;
        uint code;
        var paired = false;
        if (session.RoleId is not { } roleId)
        {
            code = NotLoggedIn;
        }
        else if (target == roleId)
        {
            code = CannotBefriendSelf;
        }
        else if (IsScripted(target))
        {
            code = NotAccepting;
        }
        else if (_server.Accounts.Store.FindRole(target) is null)
        {
            code = NoSuchPlayer;
        }
        else
        {
            var now = Now;
            paired = Store.Change(tx =>
            {
                tx.Like(roleId, target, liked, now);
                if (!liked || !tx.Likes(target, roleId) || tx.AreFriends(roleId, target)
                    || tx.FriendCount(roleId) >= MaxFriends || tx.FriendCount(target) >= MaxFriends)
                {
                    return false;
                }

                tx.Befriend(roleId, target, now);
                return true;
            }, static _ => true);
            code = 0;
            if (paired)
            {
                Paired(roleId, target);
            }
        }

        Log.Info($"Game server: role {session.RoleId} {(liked ? "likes" : "dislikes")} role {target}: code {code}{(paired ? ", a pair" : "")}");
        session.Send(new GameMsg_S2C_MakeLikeOrDislike { m_nTypeIndex = msg.m_nTypeIndex, m_nMsgCode = code });
    }

    /// <summary>A friendship made at once (mutual likes or applications): both sides hear of it when online.</summary>
    private void Paired(uint a, uint b)
    {
        foreach (var (to, about) in new[] { (a, b), (b, a) })
        {
            if (_server.SessionOfRole(to) is { } session && Info(about, Store.Friends(to).FirstOrDefault(f => f.FriendId == about)) is { } info)
            {
                session.Send(new GameMsg_S2C_NotityHasMakePair { m_FriendInfo = info });
            }
        }
    }

    // ---- Gold gifts --------------------------------------------------------------------------------------------

    /// <summary>
    /// A gold gift to a friend, once a day per friend and <see cref="GoldGiftsPerDay"/> a day in all: the friend's
    /// gold and the giver's counts change in one transaction. The answer carries the gifts left today.
    /// </summary>
    private void OnSendGold(GameSession session, GameMsg_C2S_SendFriendGold msg)
    {
        var friend = msg.m_nFriendRoleID;
        if (session.RoleId is not { } roleId)
        {
            session.Send(new GameMsg_S2C_SendFriendGoldRes { m_nMsgCode = NotLoggedIn });
            return;
        }

        var now = Now;
        var day = _server.Zone.Day(now);
        var (code, left, changes) = _server.Items.Store.Change(friend, now, tx =>
        {
            var friends = new FriendTransaction(tx.Db, tx.Transaction);
            var used = friends.GoldGiftsOn(roleId, day);
            if (friends.Link(roleId, friend) is not { } link)
            {
                return (NotFriend, GoldGiftsPerDay - used, tx.Changes);
            }

            if (used >= GoldGiftsPerDay)
            {
                return (GoldGiftsUsed, 0, tx.Changes);
            }

            if (link.GoldTime >= _server.Zone.DayStart(now))
            {
                return (GoldSentToday, GoldGiftsPerDay - used, tx.Changes);
            }

            _server.Items.Grant(tx, ItemStore.GoldItem, (uint)GoldPerGift, 0, "a friend's gold gift");
            friends.CountGoldGift(roleId, friend, day, now);
            return (0u, GoldGiftsPerDay - used - 1, tx.Changes);
        }, static r => r.Item1 == 0);

        Log.Info($"Game server: role {roleId} gives gold to role {friend}: code {code}, {left} gift(s) left today");
        session.Send(new GameMsg_S2C_SendFriendGoldRes { m_nMsgCode = code, m_nTimes = (byte)Math.Max(0, left) });
        if (code == 0 && _server.SessionOfRole(friend) is { } other)
        {
            _server.Items.Push(other, changes);
        }
    }

    // ---- Switches ----------------------------------------------------------------------------------------------

    /// <summary>The player switches the role sets (among them whether it takes friend applications), kept for its next login.</summary>
    private void OnSwitch(GameSession session, GameMsg_C2S_UpdatePlayerSwitch msg)
    {
        if (session.RoleId is not { } roleId)
        {
            return;
        }

        foreach (var (key, open) in msg.m_mapPlayerSwitch)
        {
            if (key < (byte)EPlayerSwitch.EPlayerSwitch_Max)
            {
                Store.SetSwitch(roleId, key, open);
            }
        }
    }

    // ---- Records -------------------------------------------------------------------------------------------------

    /// <summary>
    /// A role as a friend list or an application shows it: its looks, whether it is online, since when the link
    /// stands (or when the application came) and when the viewer last gave it gold; null for a role that is gone.
    /// </summary>
    public CFriendBaseInfo? Info(uint roleId, FriendLink? link, long? time = null, bool? online = null)
    {
        if (_server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            return null;
        }

        var info = new CFriendBaseInfo
        {
            m_nRoleID = role.RoleId,
            m_nSex = role.Sex,
            m_nLevel = role.Level,
            m_nHeadPhoto = role.HeadPhoto,
            m_nHeadFrame = role.HeadFrame,
            m_strRoleName = role.Name,
            m_bIsOnline = online ?? _server.SessionOfRole(roleId) is not null,
            m_nTime = (uint)Math.Max(0, time ?? link?.Since ?? 0),
            m_nSendGoldTime = (uint)Math.Max(0, link?.GoldTime ?? 0),
        };
        return info;
    }

    public static PlayerBaseInfo BaseInfo(RoleRecord role) => new()
    {
        m_nRoleID = role.RoleId,
        m_nSex = role.Sex,
        m_nLevel = role.Level,
        m_nHeadPhoto = role.HeadPhoto,
        m_nHeadFrame = role.HeadFrame,
        m_strRoleName = role.Name,
    };
}
