/*
 * Takes the local server away from a connected client and follows its way back. The disconnect
 * event reaches GameEnter.OnDisconnect, a message box is recorded with its OK callback, the test
 * calls that callback, and ReStartGame reconnects and, if there was a login, repeats it until the
 * reconnected tip appears. The managers are replaced on this road, so tests read them from the hub
 * again afterwards. A new server has to listen on the old port before OK is called, unless the
 * failure is what is being tested.
 */
using Corvale.Game.App;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Dance;
using Corvale.Game.Ui;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>Losing the connection to the real local server and logging in again through the re-login box.</summary>
public sealed class ReloginTests : IDisposable
{
    private readonly LoginHarness _h = new();
    /// <summary>
    /// Each box with its OK action: no window is shown here, so a test presses the button by
    /// calling Ok.
    /// </summary>
    private readonly List<(string Content, Action? Ok)> _boxes;
    private readonly List<string> _tips;

    public ReloginTests()
    {
        _boxes = _h.Record<ShowSystemMessageBoxEventArgs, (string, Action?)>(ShowSystemMessageBoxEventArgs.EventId, e => (e.Content, e.OK));
        _tips = _h.Record<ShowMessageTipsEventArgs, string>(ShowMessageTipsEventArgs.EventId, e => e.Content);
        // A static hook, so it outlives the instance that sets it; the lambda captures nothing and
        // looks ReStartGame.Instance up at the moment of the call.
        GameEnter.Relogin = static () => ReStartGame.Instance.ReLogicGame(ReStartGame.eReLogicType.KickedOff);
        _h.Events.Subscribe(ServerDisconnecrResEventArgs.EventId, GameEnter.OnDisconnect);
    }

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// Returns only when the role data is in, so callers may read RoleInfo without a null check.
    /// The password follows from the name, \"pw-phoenix\" for \"phoenix\", and a test never hands
    /// it over again: the re-login has to find it by itself.
    /// </summary>
    private void LogInWithRole(string name)
    {
        _h.Connect();
        _h.CreateAccount(name, "pw-" + name);
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Hub.CLogin.TovaniLogin(name, "pw-" + name);
        _h.PumpUntil(() => _h.Hub.CLogin.IsLogined, "the login");
        _h.Hub.CPlayer.SendCreateRole(name, SexType.Boy, new(), new());
        _h.PumpUntil(() => created.Count > 0, "the role data");
    }

    [Fact]
    public void Server_killed_and_restarted_the_box_OK_logs_in_again_with_the_same_account()
    {
        LogInWithRole("phoenix");
        // The old player manager, kept to show below that the re-login put another object in its
        // place.
        var firstHub = _h.Hub.CPlayer;
        uint roleId = firstHub.RoleInfo!.RoleID;
        // Read before the stop, because the client goes back to the address it knew and the new
        // server has to listen there.
        int port = _h.Server.Port;

        _h.StopServer();
        _h.PumpUntil(() => _boxes.Count == 1, "the re-login box");
        Assert.Contains(ReStartGame.NetworkBad, _boxes[0].Content);
        _h.StartServer(port);

        _boxes[0].Ok!();
        _h.PumpUntil(() => _tips.Contains(ReStartGame.ReconnectedKey), "the reconnected tip");

        Assert.NotSame(firstHub, _h.Hub.CPlayer);
        Assert.True(_h.Hub.CLogin.IsLogined);
        Assert.Equal("phoenix", _h.Hub.CLogin.StrAccount);
        // The tip marks the end of the login, not the arrival of the role, so the role data gets a
        // wait of its own.
        _h.PumpUntil(() => _h.Hub.CPlayer.RoleInfo is not null, "the role data after the re-login");
        Assert.Equal(roleId, _h.Hub.CPlayer.RoleInfo!.RoleID);
        Assert.False(ReStartGame.Instance.IsConnecting);
        Assert.Equal(0, _h.WaitBalance);
        // Still the one box from the loss: tearing down the old connection during the re-login
        // must not count as another disconnect.
        Assert.Single(_boxes);
    }

    [Fact]
    public void A_request_waiting_when_the_server_dies_leaves_no_mask_over_the_box_nor_after_the_new_login()
    {
        LogInWithRole("courier");
        int port = _h.Server.Port;
        // A request the way the managers send one: the mask up until its answer, which the dying server never sends.
        UIMessageMgr.ShowMsgWait(true, false);

        _h.StopServer();
        _h.PumpUntil(() => _boxes.Count == 1, "the re-login box");
        // Checked while the box is up, before OK: a mask left over it would keep the player from
        // pressing the button.
        Assert.Equal(0, _h.WaitBalance);
        _h.StartServer(port);

        _boxes[0].Ok!();
        _h.PumpUntil(() => _tips.Contains(ReStartGame.ReconnectedKey), "the reconnected tip");
        Assert.Equal(0, _h.WaitBalance);
        Assert.Single(_boxes);
    }

    [Fact]
    public void A_server_lost_mid_dance_ends_the_dance_before_logging_in_again_behind_the_loading_window()
    {
        LogInWithRole("dancer");
        var music = new FakeMusic();
        var content = new FakeContent(false, VosCharts.Music(lastBeat: 60000), VosCharts.Chart([VosCharts.Single(20, 0, eVOSChannel.A)]));
        // EngineTime stands still at 0, so the dance cannot play to its end by itself; only the
        // re-login can finish it.
        var dances = new DanceModule
        {
            Services = new DanceServices
            {
                Server = new RecordingDanceServer(),
                Music = music,
                Content = content,
                Dancers = new StandInDancerFactory(),
                Ui = new RecordingUi(),
                EngineTime = () => 0,
                SelfRoleID = _h.Hub.CPlayer.RoleInfo!.RoleID,
                MusicRow = id => new Item_t_music { f_MusicId = id, f_NodeFile = "test_song.xml" },
                VosJudgeRow = () => VosScoreConfig.JudgeRow,
                VosConfig = VosScoreConfig.Row,
                VosCombos = VosScoreConfig.Combos,
            },
        };
        // The re-login is not handed the module, so it has to be reachable through AppInterface
        // for the running dance to be ended.
        AppInterface.DanceModule = dances;
        var loading = _h.Record<ShowLoadingEventArgs, (bool Show, float Rate, bool AutoClose)>(ShowLoadingEventArgs.EventId, e => (e.IsShow, e.Rate, e.AutoClose));
        Assert.True(dances.StartDance(new DanceParameter
        {
            stageAssetName = "DanceStage_1",
            musicID = 1001,
            danceMode = DanceModeType.VOS,
            diffLevel = DanceDifficultyLevel.Easy,
            dancerList = [new RoomPlayerInfo { m_nRoleID = _h.Hub.CPlayer.RoleInfo!.RoleID, m_strRoleName = "dancer" }],
        }));
        // Held here because dances.Dance is null once the dance has ended, and its disposal is
        // still to be checked.
        var dance = dances.Dance!;
        int port = _h.Server.Port;

        _h.StopServer();
        _h.PumpUntil(() => _boxes.Count == 1, "the re-login box");
        _h.StartServer(port);
        _boxes[0].Ok!();

        // No pumping lies between the OK call and these checks, so the dance must be ended, its
        // content released and its music stopped inside the callback, before any frame of the new
        // login runs.
        Assert.Null(dances.Dance);
        Assert.True(dance.IsDisposed);
        Assert.True(content.Released);
        Assert.Null(music.Playing);
        Assert.Equal(ReStartGame.eReconnentSite.Dance, ReStartGame.Instance.CurrentSite);
        // The loading window is shown at rate 0 and without closing itself, since the login behind
        // it has only begun.
        Assert.Contains((true, 0f, false), loading);
        _h.PumpUntil(() => _tips.Contains(ReStartGame.ReconnectedKey), "the reconnected tip");
    }

    [Fact]
    public void A_connection_lost_before_any_login_comes_back_without_a_login_and_without_a_second_box()
    {
        _h.Connect();
        // Stays empty to the end: with no earlier login there is no account to repeat, and the
        // road back stops at the connection.
        var logins = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        int port = _h.Server.Port;

        _h.StopServer();
        _h.PumpUntil(() => _boxes.Count == 1, "the re-login box");
        _h.StartServer(port);
        _boxes[0].Ok!();
        _h.PumpUntil(() => _tips.Contains(ReStartGame.ReconnectedKey), "the reconnected tip");

        Assert.True(_h.Hub.CConnent.IsConnented);
        Assert.False(_h.Hub.CLogin.IsLogined);
        Assert.Empty(logins);
        Assert.Single(_boxes);
        Assert.False(ReStartGame.Instance.IsConnecting);
        Assert.Equal(0, _h.WaitBalance);
    }

    [Fact]
    public void Two_failed_reconnects_in_a_row_end_with_the_quit_box()
    {
        LogInWithRole("lost");
        // No server is started again in this test, so each OK leads to an attempt that fails.
        _h.StopServer();
        _h.PumpUntil(() => _boxes.Count == 1, "the re-login box");

        _boxes[0].Ok!();
        _h.PumpUntil(() => _boxes.Count == 2, "the second re-login box");
        Assert.Contains(ReStartGame.NetworkBad, _boxes[1].Content);
        // One failed attempt so far. The boxes run: first for the loss, second after failure one
        // with the same network text, third after failure two with the text that ends the
        // attempts.
        Assert.Equal(1, ReStartGame.Instance.ReconnectCount);

        _boxes[1].Ok!();
        _h.PumpUntil(() => _boxes.Count == 3, "the quit box");
        Assert.Equal(ReStartGame.CannotConnectKey, _boxes[2].Content);
        Assert.False(ReStartGame.Instance.IsConnecting);
    }

    [Fact]
    public void A_late_login_reply_after_the_rebuild_does_not_reach_the_new_managers()
    {
        _h.Connect();
        _h.CreateAccount("late", "pw");
        var logins = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        var old = _h.Hub.CLogin;
        // Sent and then left without a single frame, so the reply cannot be handled before the
        // managers are rebuilt on the next lines. Pumping here would deliver it to the old ones
        // and the test would prove nothing.
        old.TovaniLogin("late", "pw");
        _h.Hub.ClearAllData();
        _h.Hub.Init();

        // Watches the server's side, because the client is expected to show no sign. Once the
        // session carries the account, the login was accepted.
        _h.PumpUntil(() => _h.Server.Sessions.Single().Account == "late", "the server to accept the login");
        // An event that must not happen cannot be waited for, so thirty frames with a short sleep
        // each give the reply time to arrive and be dropped.
        for (int i = 0; i < 30; i++)
        {
            _h.Frame();
            Thread.Sleep(1);
        }

        Assert.Empty(logins);
        Assert.Null(_h.Hub.CLogin.GetSaveAccount());
        // The old login's mask has to come down with the rebuild, as its answer is never handled.
        Assert.Equal(0, _h.WaitBalance);
    }
}
