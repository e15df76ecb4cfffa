/*
 * Runs the client's managers against a local server for login, role creation, heartbeats, a server
 * restart and pushed gold. The tests share one pattern: record an event, send the request, then
 * let PumpUntil run until the recorded list fills, because an answer comes some time after its
 * request. An account has to exist on the server before Login is called, so Connect and
 * CreateAccount come first. xUnit builds a new instance of the class for each test, which gives
 * each one its own harness, and Dispose releases it.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Tests.Client;

/// <summary>The client managers against the real local server and its database file.</summary>
public sealed class LoginRoadTests : IDisposable
{
    private readonly LoginHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Records into a fresh list on each call, and before the request goes out, so results[0] is
    /// the code of this login and not of an earlier one. A code of 0 is acceptance; the wrong
    /// password test expects 3.
    /// </summary>
    private void Login(string name, string password, uint expected = 0)
    {
        var results = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        _h.Hub.CLogin.TovaniLogin(name, password);
        _h.PumpUntil(() => results.Count > 0, "the login result");
        Assert.Equal(expected, results[0]);
    }

    [Fact]
    public void A_new_account_logs_in_is_asked_for_a_role_creates_one_and_gets_its_data()
    {
        // Both recorders stand before the login, because the role request may arrive while Login
        // is still pumping for its own result.
        var require = _h.Record<RequireCreateRoleResEventArgs>(RequireCreateRoleResEventArgs.EventId);
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Connect();
        _h.CreateAccount("mira", "secret-1");
        Login("mira", "secret-1");

        _h.PumpUntil(() => require.Count > 0, "the role request");
        Assert.True(_h.Hub.CLogin.IsLogined);
        Assert.Null(_h.Hub.CPlayer.RoleInfo);
        Assert.True(_h.Hub.CBGM.isUpdate, "a player who is in hears the lobby music");

        // One cloth entry and one face entry are enough to see both come back: the cloth data
        // returns as the bare value 101, while the face data is still looked up by its key 2.
        _h.Hub.CPlayer.SendCreateRole("Mira", SexType.Girl, new() { [1] = 101 }, new() { [2] = 3 });
        _h.PumpUntil(() => created.Count > 0, "the role data");

        var role = _h.Hub.CPlayer.RoleInfo!;
        Assert.Equal(0u, created[0]);
        Assert.Equal("Mira", role.RoleName);
        Assert.Equal(SexType.Girl, role.RoleSex);
        Assert.Equal([101u], role.RoleClothData);
        Assert.Equal(3, role.RoleFaceData[2]);
        // Unix seconds, with five seconds allowed either way for the time the test itself takes.
        Assert.InRange(_h.Hub.CPlayer.SavedServerTime, DateTimeOffset.UtcNow.ToUnixTimeSeconds() - 5, DateTimeOffset.UtcNow.ToUnixTimeSeconds() + 5);

        // Entering the game asks for the lucky club's wheel behind the wait mask; its answer takes the mask down.
        _h.PumpUntil(() => _h.WaitBalance == 0, "the wheel's state");

        // The saved account holds the digest protected, never the password.
        string stored = Corvale.Engine.Storage.Preferences.Shared.GetString(ClientLogin.AccountsKey);
        Assert.DoesNotContain("secret-1", stored);
        Assert.Contains(SavedPasswordCipher.Marker, stored);
    }

    [Fact]
    public void The_client_answers_heartbeats_and_the_server_keeps_the_session()
    {
        _h.Connect();
        _h.CreateAccount("beat", "pw");
        Login("beat", "pw");
        var session = _h.Server.Sessions.Single();

        for (int i = 1; i <= 2; i++)
        {
            // The count of sessions closed for silence. It has to be asked while no heartbeat is
            // outstanding: on the first turn none was sent, and later the previous one was already
            // waited for.
            Assert.Equal(0, _h.Server.CloseSilentSessions());
            _h.Server.SendHeartbeats();
            // HeartbeatsAnswered adds up over the session, so turn 2 waits for 2. The copy gives
            // the lambda a value of its own, as a for loop shares one i between its turns.
            int expected = i;
            _h.PumpUntil(() => session.HeartbeatsAnswered == expected, $"heartbeat answer {i}");
        }

        Assert.Equal(0, _h.Server.CloseSilentSessions());
        Assert.False(session.IsClosed);
        Assert.True(_h.Hub.CConnent.IsConnented);
    }

    [Fact]
    public void A_restarted_server_keeps_accounts_and_roles_in_its_database()
    {
        _h.Connect();
        _h.CreateAccount("keeper", "pw");
        Login("keeper", "pw");
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Hub.CPlayer.SendCreateRole("Keeper", SexType.Boy, new(), new());
        _h.PumpUntil(() => created.Count > 0, "the role data");
        // Kept as a plain number, since the managers and their RoleInfo are rebuilt before the
        // comparison.
        uint roleId = _h.Hub.CPlayer.RoleInfo!.RoleID;

        _h.StopServer();
        // The client has to notice the loss first; otherwise the rebuild and the new Connect would
        // run against a connection still held as open.
        _h.PumpUntil(() => !_h.Hub.CConnent.IsConnented, "the disconnect");
        _h.StartServer();
        // Emptying and rebuilding the managers makes the last two checks meaningful: the role they
        // read can only have come from the restarted server.
        _h.Hub.ClearAllData();
        _h.Hub.Init();
        // A new list, because the first already holds an entry and would end the wait at once. The
        // same event also delivers a saved role after a login, with no SendCreateRole this time.
        var roleData = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Connect();
        Login("keeper", "pw");
        _h.PumpUntil(() => roleData.Count > 0, "the role data after the restart");

        Assert.Equal(roleId, _h.Hub.CPlayer.RoleInfo!.RoleID);
        Assert.Equal("Keeper", _h.Hub.CPlayer.RoleInfo.RoleName);
    }

    [Fact]
    public void A_wrong_password_is_refused_and_nothing_is_saved()
    {
        _h.Connect();
        _h.CreateAccount("guard", "right");
        Login("guard", "wrong", expected: 3);

        Assert.False(_h.Hub.CLogin.IsLogined);
        Assert.Null(_h.Hub.CLogin.GetSaveAccount());
        Assert.False(_h.Hub.CBGM.isUpdate);
        // A refusal has to take the login's wait mask down just as a success does.
        Assert.Equal(0, _h.WaitBalance);
    }

    [Fact]
    public void Gold_pushed_by_the_server_reaches_the_own_role_and_profiles_are_cached()
    {
        _h.Connect();
        _h.CreateAccount("rich", "pw");
        Login("rich", "pw");
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Hub.CPlayer.SendCreateRole("Rich", SexType.Boy, new(), new());
        _h.PumpUntil(() => created.Count > 0, "the role data");
        var role = _h.Hub.CPlayer.RoleInfo!;
        // Taken before the grant, so the check holds whatever amount a new role starts with.
        int before = role.GoldCount;

        var gold = _h.Record<RefreshGoldEventArgs>(RefreshGoldEventArgs.EventId);
        Assert.True(_h.Server.Roles.GrantGold(role.RoleID, 250));
        _h.PumpUntil(() => gold.Count > 0, "the gold push");
        // Reads through the reference taken before the push, so the gold has to be written into
        // the existing role object; a replaced RoleInfo would leave this one at the old amount.
        Assert.Equal(before + 250, role.GoldCount);

        var profiles = _h.Record<GetPlayerInfoResEventArgs, string?>(GetPlayerInfoResEventArgs.EventId, e => e.PlayerData?.Name);
        // Asks the server for the player's own profile, which serves as well as another's.
        // GetOtherPlayerInfo can return it only once the answer has been stored.
        _h.Hub.CPlayer.GetOtherPlayerInfoAsync(role.RoleID);
        _h.PumpUntil(() => profiles.Count > 0, "the profile");
        Assert.Equal("Rich", profiles[0]);
        Assert.NotNull(_h.Hub.CPlayer.GetOtherPlayerInfo(role.RoleID));
    }
}
