using System.Diagnostics;
using System.Security.Cryptography;
using System.Text;
using Corvale.Game.Net.Messages;
using Corvale.LocalServer.Game;
using Microsoft.Data.Sqlite;

namespace Corvale.TestSupport;

/// <summary>What every kill run reports: the kills, the answered and unanswered requests, the file's check and the faults.</summary>
public abstract record KillResult
{
    public int Kills { get; init; }

    public int Answered { get; init; }

    public int Unanswered { get; init; }

    public string Integrity { get; init; } = "";

    /// <summary>Everything that does not hold, one line each; empty when the run is sound.</summary>
    public List<string> Faults { get; init; } = [];

    public bool Pass => Faults.Count == 0 && Answered > 0;
}

/// <summary>
/// The steps the kill rigs share: a run in a temporary folder of its own, the server's folders in it, the role the
/// peer plays, its login, the kill that lands while a request is out, the start again after it, and the file's check.
/// </summary>
public static class KillRuns
{
    public static readonly TimeSpan AnswerWait = TimeSpan.FromSeconds(10);

    /// <summary>Runs <paramref name="run"/> in a new temporary folder, which goes afterwards with the database's pooled connections.</summary>
    public static T InTempFolder<T>(string prefix, Func<string, T> run)
    {
        var folder = Directory.CreateTempSubdirectory(prefix).FullName;
        try
        {
            return run(folder);
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The server's data folder and (made) resource folder in <paramref name="folder"/>, and the database file it keeps.</summary>
    public static (string Data, string Resources, string Db) Folders(string folder)
    {
        var data = Path.Combine(folder, "server-data");
        var resources = Path.Combine(folder, "resources");
        Directory.CreateDirectory(resources);
        return (data, resources, Path.Combine(data, GameStore.FileName));
    }

    public static byte[] Digest(string account) => MD5.HashData(Encoding.UTF8.GetBytes(account + "-pw"));

    /// <summary>Makes the account of <paramref name="role"/> with its password and the role; the role as stored.</summary>
    public static RoleRecord MakeRole(GameStore store, AccountStore accounts, RoleRecord role)
    {
        if (accounts.Create(role.Account, Digest(role.Account)) != AccountResult.Ok || !store.TryAddRole(role))
        {
            throw new InvalidOperationException("the kill test's role could not be made");
        }

        return store.FindRoleOfAccount(role.Account)!;
    }

    /// <summary>A peer logged in as <paramref name="account"/>, its role data read; what the server sends next is the caller's.</summary>
    public static GameWireClient LogIn(int port, string account)
    {
        var client = new GameWireClient(port, AnswerWait);
        client.Send(new GameMsg_C2S_Login { m_strAccountName = account, m_arPwd = Digest(account) });
        client.ReadFrame(GameMsgType.MSG_S2C_CreateRoleSuc);
        return client;
    }

    /// <summary>
    /// The kill lands while the request is out: before, during or just after its transaction (an answer takes well
    /// under a millisecond on loopback, so the wait is spun, up to 1.5 ms).
    /// </summary>
    public static void KillWhileOut(ServerProcess server, Random rng)
    {
        var until = Stopwatch.GetTimestamp() + (Stopwatch.Frequency * rng.Next(0, 1500) / 1_000_000);
        while (Stopwatch.GetTimestamp() < until)
        {
            Thread.SpinWait(20);
        }

        server.Kill();
    }

    /// <summary>How long to wait for an answer: not at all once the server is dead.</summary>
    public static TimeSpan Wait(ServerProcess server) => server.Alive ? AnswerWait : TimeSpan.Zero;

    /// <summary>After a kill the server starts again on the same folder and the peer logs in again.</summary>
    public static void Revive(ref ServerProcess server, ref GameWireClient client, Func<ServerProcess> start, Func<int, GameWireClient> login)
    {
        if (server.Alive)
        {
            return;
        }

        client.Dispose();
        server = start();
        client = login(server.Port);
    }

    /// <summary>The file's integrity check; a fault when it is not whole.</summary>
    public static string Integrity(SqliteConnection c, List<string> faults)
    {
        var integrity = ServerProcess.Scalar(c, "PRAGMA integrity_check")?.ToString() ?? "";
        if (integrity != "ok")
        {
            faults.Add("the database is not whole: " + integrity);
        }

        return integrity;
    }
}
