using Corvale.Engine.Diagnostics;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;

namespace Corvale.LocalServer.Game;

/// <summary>
/// The welfare (compensation) activities on the local server: the rewards a role has claimed, sent at login, and a
/// claim of the activity open for the role (open now, the role created by its latest creation date, the role's
/// level reached), whose rewards for the role's sex go into the bag in the transaction that marks it claimed.
/// </summary>
public sealed class ActivityService
{
    public const uint NotOpen = 196;
    public const uint AlreadyClaimed = 197;
    public const uint LevelTooLow = 198;

    private readonly GameServer _server;

    public ActivityService(GameServer server)
    {
        _server = server;
        server.Accounts.Store.Locked(db =>
        {
            using var cmd = DanceStore.Command(db, "CREATE TABLE IF NOT EXISTS activity_claims (role_id INTEGER NOT NULL, reward_id INTEGER NOT NULL, PRIMARY KEY (role_id, reward_id))");
            return cmd.ExecuteNonQuery();
        });
        server.Register<GameMsg_C2S_GetActivityCompensateReward>(GameMsgType.MSG_C2S_GetCompensateReward, OnClaim);
        server.Roles.RoleEntered += (session, role) => session.Send(new GameMsg_S2C_SyncAllActivityData
        {
            compensate = new ActivityCompensate { m_setGetRewardID = Claimed(role.RoleId) },
        });
    }

    /// <summary>The reward ids the role has claimed, in order.</summary>
    public List<byte> Claimed(uint roleId) => _server.Accounts.Store.Locked(db =>
    {
        using var cmd = DanceStore.Command(db, "SELECT reward_id FROM activity_claims WHERE role_id = $r ORDER BY reward_id", ("$r", (long)roleId));
        using var r = cmd.ExecuteReader();
        var list = new List<byte>();
        while (r.Read())
        {
            list.Add((byte)r.GetInt64(0));
        }

        return list;
    });

    /// <summary>The activity open for a role created at <paramref name="created"/> at server time <paramref name="now"/>: the last such row.</summary>
    public Item_t_activity_compensate? OpenFor(long now, uint created)
    {
        var at = _server.Zone.WallClock(now);
        var born = _server.Zone.WallClock(created);
        return _server.Content.Compensations.LastOrDefault(row => row.isOpen(at) && born <= row.MinCreationTime);
    }

    private void OnClaim(GameSession session, GameMsg_C2S_GetActivityCompensateReward msg)
    {
        var res = new GameMsg_S2C_GetActivityCompensateRewardRes { m_nRewardID = msg.m_nRewardID };
        if (session.RoleId is not { } roleId || _server.Accounts.Store.FindRole(roleId) is not { } role)
        {
            res.m_nMsgCode = ItemService.NotLoggedIn;
            session.Send(res);
            return;
        }

        var now = _server.Items.Now();
        ItemChanges? changes = null;
        var open = OpenFor(now, role.CreateTime);
        var minLevel = open is null ? 0 : ServerContent.Number(open.f_MinLevel.Trim(), 0);
        if (open is null || open.f_ID != msg.m_nRewardID)
        {
            res.m_nMsgCode = NotOpen;
        }
        else if (role.Level < minLevel)
        {
            res.m_nMsgCode = LevelTooLow;
        }
        else
        {
            var rewards = open.GetReward((SexType)role.Sex);
            res.m_nMsgCode = _server.Items.Store.Change(roleId, now, tx =>
            {
                if (tx.Execute("INSERT OR IGNORE INTO activity_claims (role_id, reward_id) VALUES ($r, $i)", ("$i", (long)open.f_ID)) != 1)
                {
                    return AlreadyClaimed;
                }

                foreach (var reward in rewards)
                {
                    _server.Items.Grant(tx, reward.m_nItemID, reward.m_nCount, reward.m_nMatune, $"compensation {open.f_ID}");
                }

                changes = tx.Changes;
                return 0u;
            }, static c => c == 0);
            if (res.m_nMsgCode == 0)
            {
                res.m_listReward = rewards;
            }
        }

        Log.Info($"Game server: role {roleId} claims compensation {msg.m_nRewardID}: code {res.m_nMsgCode}.");
        if (res.m_nMsgCode == 0 && changes is not null)
        {
            _server.Items.Push(session, changes);
        }

        session.Send(res);
    }
}
