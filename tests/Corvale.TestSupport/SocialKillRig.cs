using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.LocalServer.Game;

namespace Corvale.TestSupport;

/// <summary>What one social kill run found.</summary>
public sealed record SocialKillResult : KillResult
{
    public int Operations { get; init; }

    public int MailsTaken { get; init; }

    public int Accepted { get; init; }

    public int Refused { get; init; }
}

/// <summary>
/// The kill test of mail and friends: the local server (its own program) over a data folder, a peer that logs in and
/// takes the items of its mails one by one (each mail a coat and 10 gold), accepts and refuses the friend applications
/// waiting for it, and kills of the server with SIGKILL at random moments while a request is out, each followed by a
/// start on the same folder. Afterwards the file is checked whole: every answered take is a taken mail, no mail's
/// items are in the bag twice or without the mail marked taken, every answered acceptance is a friendship on both
/// sides with its application gone, every answered refusal left neither, and no friendship stands on one side only.
/// Loopback only; the operations, kills and waits are bounded.
/// </summary>
public sealed class SocialKillRig(string serverProgram, string tables)
{
    private const string Account = "socialkill";
    private const uint Coat = 10101;
    private const uint GoldPerMail = 10;

    public SocialKillResult Run(int operations, int kills, int seed) =>
        KillRuns.InTempFolder("corvale-social-kill-", folder => Run(folder, operations, kills, seed));

    private enum Op
    {
        Take,
        Accept,
        Refuse,
    }

    private SocialKillResult Run(string folder, int operations, int kills, int seed)
    {
        var (data, resources, db) = KillRuns.Folders(folder);
        var ops = Enumerable.Range(0, operations).Select(i => (Op)(i % 3)).ToList();
        var (roleId, mails, applicants, gold0) = Prepare(db, ops.Count(o => o == Op.Take), ops.Count(o => o != Op.Take));

        var rng = new Random(seed);
        var killAt = Enumerable.Range(0, kills).Select(_ => rng.Next(operations)).ToHashSet();
        var outcome = new List<(Op Op, long Target, bool Answered)>();
        var killsDone = 0;
        var (nextMail, nextApplicant) = (0, 0);
        var server = Start(data, resources);
        var client = Login(server.Port);
        try
        {
            foreach (var op in ops)
            {
                long target = op == Op.Take ? mails[nextMail++] : applicants[nextApplicant++];
                client.Send(op switch
                {
                    Op.Take => new GameMsg_C2S_Mail_GetItem { m_nID = target },
                    Op.Accept => new GameMsg_C2S_AcceptApplication { m_nFriendRoleID = (uint)target },
                    _ => new GameMsg_C2S_RefuseApplication { m_nFriendRoleID = (uint)target },
                });

                if (killAt.Contains(outcome.Count))
                {
                    KillRuns.KillWhileOut(server, rng);
                    killsDone++;
                }

                var wait = KillRuns.Wait(server);
                var answered = op switch
                {
                    Op.Take => client.TryRead<GameMsg_S2C_Mail_GetItemRes>(wait) is { m_nMsgCode: 0 },
                    Op.Accept => client.TryRead<GameMsg_S2C_AcceptApplicationRes>(wait) is { m_nMsgCode: 0 },
                    _ => client.TryRead<GameMsg_S2C_RefuseApplicaionRes>(wait) is { m_nMsgCode: 0 },
                };
                outcome.Add((op, target, answered));
                KillRuns.Revive(ref server, ref client, () => Start(data, resources), Login);
            }
        }
        finally
        {
            client.Dispose();
            server.Kill();
        }

        return Judge(db, roleId, gold0, killsDone, outcome);
    }

    // The account and its role, a mail per take with a coat and some gold, and a role applying for each friend answer.
    private static (uint RoleId, List<long> Mails, List<uint> Applicants, long Gold) Prepare(string db, int mailCount, int applicantCount)
    {
        using var store = new GameStore(db);
        var accounts = new AccountStore(store);
        var role = KillRuns.MakeRole(store, accounts, new RoleRecord { Account = Account, Name = Account, Gold = 100 });
        var mailStore = new MailStore(store);
        var mails = Enumerable.Range(0, mailCount).Select(i => mailStore.Add(role.RoleId, new MailInfo
        {
            m_strTitle = "gift " + i,
            m_listItems = [new ItemInfo { m_nItemID = Coat, m_nCount = 1 }, new ItemInfo { m_nItemID = ItemStore.GoldItem, m_nCount = GoldPerMail }],
        })).ToList();

        var friends = new FriendStore(store);
        var applicants = new List<uint>();
        for (var i = 0; i < applicantCount; i++)
        {
            var name = "applicant" + i;
            accounts.Create(name, KillRuns.Digest(Account));
            store.TryAddRole(new RoleRecord { Account = name, Name = name });
            applicants.Add(store.FindRoleOfAccount(name)!.RoleId);
        }

        friends.Change(tx =>
        {
            foreach (var a in applicants)
            {
                tx.Apply(role.RoleId, a, 1);
            }

            return true;
        }, static _ => true);
        return (role.RoleId, mails, applicants, role.Gold);
    }

    private static SocialKillResult Judge(string db, uint roleId, long gold0, int kills, List<(Op Op, long Target, bool Answered)> outcome)
    {
        var faults = new List<string>();
        using var c = ServerProcess.OpenDatabase(db);
        var integrity = KillRuns.Integrity(c, faults);

        var taken = 0;
        var (accepted, refused) = (0, 0);
        foreach (var (op, target, answered) in outcome)
        {
            switch (op)
            {
                case Op.Take:
                    var state = ServerProcess.Scalar(c, $"SELECT state FROM mails WHERE mail_id = {target}") as long? ?? -1;
                    taken += state == 2 ? 1 : 0;
                    if ((answered && state != 2) || state is not (0 or 2))
                    {
                        faults.Add($"mail {target} is in state {state} after a take {(answered ? "answered" : "not answered")}");
                    }

                    break;
                default:
                    var friends = (long)ServerProcess.Scalar(c, $"SELECT COUNT(*) FROM friends WHERE (role_id = {roleId} AND friend_id = {target}) OR (role_id = {target} AND friend_id = {roleId})")!;
                    var waiting = ServerProcess.Scalar(c, $"SELECT 1 FROM friend_applications WHERE role_id = {roleId} AND applicant_id = {target}") is not null;
                    var expected = op == Op.Accept ? (2L, false) : (0L, false);
                    accepted += op == Op.Accept && friends == 2 ? 1 : 0;
                    refused += op == Op.Refuse && !waiting ? 1 : 0;
                    var whole = (friends, waiting) == expected || (!answered && (friends, waiting) == (0L, true));
                    if (!whole)
                    {
                        faults.Add($"{op} of role {target} ({(answered ? "answered" : "not answered")}): {friends} friendship rows and the application {(waiting ? "still there" : "gone")}");
                    }

                    break;
            }
        }

        var coats = (long)ServerProcess.Scalar(c, $"SELECT COUNT(*) FROM items WHERE role_id = {roleId} AND item_id = {Coat}")!;
        var gold = (long)ServerProcess.Scalar(c, $"SELECT gold FROM roles WHERE role_id = {roleId}")!;
        if (coats != taken || gold != gold0 + (GoldPerMail * taken))
        {
            faults.Add($"{taken} mails marked taken but {coats} coats and {gold - gold0} gold granted: a mail's items are in the bag twice, in part, or without the mail");
        }

        return new SocialKillResult
        {
            Operations = outcome.Count,
            Kills = kills,
            Answered = outcome.Count(o => o.Answered),
            Unanswered = outcome.Count(o => !o.Answered),
            Integrity = integrity,
            MailsTaken = taken,
            Accepted = accepted,
            Refused = refused,
            Faults = faults,
        };
    }

    private ServerProcess Start(string data, string resources) => ServerProcess.Local(serverProgram, data, resources, tables);

    private static GameWireClient Login(int port)
    {
        var client = KillRuns.LogIn(port, Account);
        client.Read<GameMsg_S2C_FriendApplicationList>();
        while (!client.Read<GameMsg_S2C_Mail_Sync>().m_IsEnd)
        {
        }

        return client;
    }
}
