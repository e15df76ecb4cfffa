/*
 * Plays whole dances with the real client hub and dance module against the harness's server,
 * faking only what surrounds them: music, content, UI and the engine clock. Each test logs a role
 * in, subscribes to the events it needs, sends the start request and then steps frames until a
 * condition holds. A frame moves the clock, lets the harness deliver messages and updates the
 * module, in that order. In the first and last tests the server's preparing event starts the
 * module; the middle one leaves the module idle and sends the messages itself.
 */
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Messages;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Tests.Dance;
using Corvale.TestSupport;

namespace Corvale.Game.Tests.Client;

/// <summary>The real dance client and dance module against the local server: a dance from the start request to its results.</summary>
public sealed class ClientDanceRoadTests : IDisposable
{
    private readonly LoginHarness _h = new();
    private readonly RecordingUi _ui = new();
    private readonly FakeMusic _music = new();
    private readonly DanceModule _module = new();
    /// <summary>
    /// Engine clock in seconds, read by the module through EngineTime. Frame alone advances it, so
    /// module time stands still between frames.
    /// </summary>
    private float _engine;

    public ClientDanceRoadTests()
    {
        // Three single notes and one double make four entries, the least number of perfects the
        // autoplay test accepts.
        var content = new FakeContent(false, VosCharts.Music(lastBeat: 9000), VosCharts.Chart(
            [VosCharts.Single(2, 0, eVOSChannel.A), VosCharts.Single(3, 0, eVOSChannel.B), VosCharts.Single(4, 0, eVOSChannel.C)],
            VosCharts.Double(5, 0, eVOSChannel.A, eVOSChannel.D)));
        // A delegate, because the result does not exist yet: it is looked up when the module asks,
        // after the server has sent it.
        _module.Results = () => _h.Hub.CDance.LastResult;
        _module.Services = new DanceServices
        {
            Server = _h.Hub.CDance,
            Music = _music,
            Content = content,
            Dancers = new StandInDancerFactory(false),
            Ui = _ui,
            EngineTime = () => _engine,
            SelfRoleID = 0,
            MusicRow = id => id == 1001 ? new Item_t_music { f_MusicId = 1001, f_NodeFile = "test_song.xml" } : null,
            VosJudgeRow = () => VosScoreConfig.JudgeRow,
            VosConfig = VosScoreConfig.Row,
            VosCombos = VosScoreConfig.Combos,
        };
    }

    public void Dispose()
    {
        // A static teardown, so it runs here for each test, including those that never call
        // FinishDance, and before the harness goes.
        VOSNoteController.Destroy();
        _h.Dispose();
    }

    /// <summary>
    /// Logs in over the network and returns the id the server gave the new role. Both recorders are
    /// set up before connecting so that no reply can be missed, and RoleInfo may be read only once
    /// the create reply has come. The name serves for the account and the role alike.
    /// </summary>
    private uint LoginWithRole(string name)
    {
        var login = _h.Record<LoginResEventArgs, uint>(LoginResEventArgs.EventId, e => e.Code);
        var created = _h.Record<CreateRoleResEventArgs, uint>(CreateRoleResEventArgs.EventId, e => e.Code);
        _h.Connect();
        _h.CreateAccount(name, "pw");
        _h.Hub.CLogin.TovaniLogin(name, "pw");
        _h.PumpUntil(() => login.Count > 0, "the login result");
        _h.Hub.CPlayer.SendCreateRole(name, SexType.Girl, new(), new());
        _h.PumpUntil(() => created.Count > 0, "the role data");
        return _h.Hub.CPlayer.RoleInfo!.RoleID;
    }

    /// <summary>Starts the dance module on the server's preparation, with the dancers the list gives then.</summary>
    private void StartOnPreparing(Func<List<RoomPlayerInfo>> dancers) =>
        _h.Events.Subscribe(DancePreparingEventArgs.EventId, (_, e) =>
        {
            // Song, mode and level come from the server's info, so the module plays what the
            // server prepared; the stage name alone is fixed here.
            var info = ((DancePreparingEventArgs)e).Info!;
            _module.StartDance(new DanceParameter
            {
                stageAssetName = "DanceStage_1",
                musicID = info.m_nMusicID,
                danceMode = (DanceModeType)info.m_nMusicMode,
                diffLevel = (DanceDifficultyLevel)info.m_nMusicLevel,
                dancerList = dancers(),
            });
        });

    /// <summary>
    /// The clock moves first and the module updates last, so the module sees both the new time and
    /// the messages delivered in this same frame.
    /// </summary>
    private void Frame(float dt = 1 / 60f)
    {
        _engine += dt;
        _h.Frame();
        _module.Update();
    }

    /// <summary>
    /// Tests the condition before the first frame, so one that already holds costs no frame. The
    /// limit is ten real seconds, while each pass sleeps about 1 ms and advances the engine by 1/60
    /// s. The condition runs once per frame, which lets callers drive the music inside it.
    /// </summary>
    private void FramesUntil(Func<bool> done, string what)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!done())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"Timed out waiting for {what}.");
            Frame();
            Thread.Sleep(1);
        }
    }

    [Fact]
    public void An_autoplayed_dance_runs_through_the_server_to_its_results_and_rewards()
    {
        uint role = LoginWithRole("dancer");
        // Must be subscribed before the start request below, or the preparing event would find no
        // handler and no module would start.
        StartOnPreparing(() => [new RoomPlayerInfo { m_nRoleID = role, m_strRoleName = "dancer", m_nSex = 1 }]);
        var scores = _h.Record<SyncDanceScoreEventArgs, int>(SyncDanceScoreEventArgs.EventId, e => e.Score);

        _h.Hub.CDance.SendMsgStartDance();
        FramesUntil(() => _h.Hub.CDance.danceData.CheckKey.Length == 32, "the dance's check code");
        FramesUntil(() => _ui.InfoPanelDone is not null, "the start of the dance");
        // Plays the UI's part: the module handed over this callback with the info panel, and
        // calling it lets the dance go on.
        _ui.InfoPanelDone!();

        var ctrl = ((VOSDance)_module.Dance!).noteCtrl!;
        var autoplay = new VOSAutoplay(ctrl.Chart);
        var t = 0.05f;
        FramesUntil(() =>
        {
            // Notes are driven only while dancing; frames keep running afterwards so that the end
            // message and the results can still arrive.
            if (ctrl.danceState == DanceModelState.Dancing)
            {
                // Music and autoplay get the same advanced time, so notes are hit exactly where
                // the music stands. The first value is 0.05 + 1/60, about 0.067 s.
                _music.Time = t += 1 / 60f;
                autoplay.Drive(ctrl, t);
            }

            return _ui.Log.Contains("results");
        }, "the results");

        var result = _h.Hub.CDance.LastResult!;
        var row = Assert.Single(result.playerList).Result;
        Assert.Equal((role, (byte)1, (byte)1), (row.m_nRoleID, row.m_nPlace, row.m_nGrade));
        Assert.Equal(ctrl.totalScore, row.m_nScore);
        // The last relayed score equals the whole total because relays carry the running sum, not
        // the score of one round.
        Assert.Equal(ctrl.totalScore, scores[^1]);
        Assert.Equal((ushort)0, row.m_nMiss);
        // With no miss and an unbroken combo, the longest combo is as long as the number of
        // perfects.
        Assert.Equal(row.m_nPerfect, row.m_nMaxCombo);
        Assert.True(row.m_nPerfect >= 4);
        Assert.Equal((100u, 120u), (result.dailyGold, result.dailyExp));

        // What the dance left survives in the server's database.
        var stored = Assert.Single(_h.Server.Dance.Store.Results(role));
        Assert.Equal((1001u, row.m_nScore), (stored.MusicId, stored.Score));
        Assert.Equal(1100, _h.Server.Accounts.Store.FindRole(role)!.Gold);
        Assert.False(_h.Server.Dance.IsDancing(role));

        _module.FinishDance();
        Assert.Equal("leave room", _ui.Log[^1]);
    }

    [Fact]
    public void A_round_report_with_a_wrong_check_code_is_not_counted()
    {
        uint role = LoginWithRole("forger");
        var scores = _h.Record<SyncDanceScoreEventArgs, (int Round, int Score)>(SyncDanceScoreEventArgs.EventId, e => (e.Round, e.Score));
        var started = _h.Record<DanceStartDancingEventArgs>(DanceStartDancingEventArgs.EventId);
        _h.Hub.CDance.SendMsgStartDance();
        FramesUntil(() => _h.Hub.CDance.danceData.CheckKey.Length == 32, "the dance's check code");
        _h.Hub.CDance.SendMsgWaitToStart();
        FramesUntil(() => started.Count > 0, "the start push");

        // Sending through the network layer directly keeps the forged code as written. The reports
        // below go through the dance client with no code set, which leaves the code to it.
        var net = Corvale.Game.Net.NetworkMessage.Instance!;
        RankInfo Perfect() => new() { m_nNodeType = 1, m_nRank = 5 };
        net.SendMsgDancingScore(new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 999_999, m_vectRanks = [Perfect()], m_strMD5Code = "forged" });
        _h.Hub.CDance.SendMsgSyncDanceScore(new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 100, m_vectRanks = [Perfect()] });
        // Round 1 is reported a second time and must not add another 100.
        _h.Hub.CDance.SendMsgSyncDanceScore(new GameMsg_C2S_SyncRoundScore { m_nRound = 1, m_nScore = 100, m_vectRanks = [Perfect()] });
        _h.Hub.CDance.SendMsgSyncDanceScore(new GameMsg_C2S_SyncRoundScore { m_nRound = 2, m_nScore = 50, m_vectRanks = [new() { m_nNodeType = 1, m_nRank = 3 }] });
        _h.Hub.CDance.SendMsgWaitToEnd();
        var ended = _h.Record<DanceEndDancingEventArgs>(DanceEndDancingEventArgs.EventId);
        // The relays are queued events and the end is told at once: all of them may come in one frame, so the
        // relays are waited for too (delivered at the next frame's drain).
        FramesUntil(() => ended.Count > 0 && scores.Count >= 2, "the end push and the relayed rounds");

        // The forged 999,999 and the repeat leave no trace: round 1 gives 100, and round 2 adds 50
        // to make 150. Rank 5 counts as the one perfect, rank 3 as the one cool, and together they
        // form a combo of 2.
        Assert.Equal([(1, 100), (2, 150)], scores);
        var row = Assert.Single(_h.Hub.CDance.LastResult!.playerList).Result;
        Assert.Equal((150, (ushort)1, (ushort)1, (ushort)2), (row.m_nScore, row.m_nPerfect, row.m_nCool, row.m_nMaxCombo));
        Assert.Equal(role, row.m_nRoleID);
    }

    [Fact]
    public void A_watcher_plays_the_rooms_dance_of_its_dancers_tells_the_server_nothing_and_sees_their_results()
    {
        uint self = LoginWithRole("watcher");
        // The host is a bare wire client without a dance module, so its loading and end messages
        // are sent by hand, which lets the test choose when they come.
        using var host = GameWireClient.LoggedIn(_h.Server, "dancing-host");
        host.Send(new GameMsg_C2S_CreateRoom { m_nRoomType = 2, m_info = new CreateRoomInfo { m_strName = "Show", m_nScene = 1, m_nMusicMode = 1 } });
        var roomId = host.Read<GameMsg_S2C_CreateRoomSuc>().m_info.m_nID;
        var room = _h.Hub.CRoom;
        // Entering a room is announced by the same event as creating one.
        var entered = _h.Record<CreateRoomSucEventArgs>(CreateRoomSucEventArgs.EventId);
        room.SendMsgEnterRoom(Corvale.Game.Net.Enums.ERoomType.ERoomType_Common, roomId, "");
        FramesUntil(() => entered.Count > 0, "the room");
        room.SendMsgChangeRoomRoleType(false);
        room.SendMsgChangeRoomRoleState(Corvale.Game.Net.Enums.ERoomRoleState.ERoomRoleState_Ready);
        FramesUntil(() => room.SelfInfo!.m_nRoleType == 2 && room.SelfInfo.m_nRoleState == 2, "the watcher in the audience, ready");
        Assert.True(_h.Hub.CDance.IsWatching);

        // As the wait room does: the room's dancers, the watcher not among them.
        StartOnPreparing(room.CurrRoomData.GetListDancer);
        var scores = _h.Record<SyncDanceScoreEventArgs, uint>(SyncDanceScoreEventArgs.EventId, e => e.RoleID);
        var ended = _h.Record<DanceEndDancingEventArgs>(DanceEndDancingEventArgs.EventId);
        host.Send(new GameMsg_C2S_RequestToStart());
        FramesUntil(() => _module.Dance is not null, "the watcher's dance");
        Assert.Equal([host.RoleId], _module.Dance!.DanceParam.dancerList.Select(d => d.m_nRoleID));

        // The watcher's loading counts for nothing: the dance begins once the host has loaded.
        Assert.Null(host.TryRead<GameMsg_S2C_StartDancing>(TimeSpan.FromMilliseconds(300)));
        host.Send(new GameMsg_C2S_WaitToStart());
        FramesUntil(() => _ui.InfoPanelDone is not null, "the start of the dance");
        _ui.InfoPanelDone!();

        var ctrl = ((VOSDance)_module.Dance!).noteCtrl!;
        var autoplay = new VOSAutoplay(ctrl.Chart);
        var t = 0.05f;
        FramesUntil(() =>
        {
            _music.Time = t += 1 / 60f;
            autoplay.Drive(ctrl, t);
            // Right after the panel closes the state may not be Dancing yet, which would end the
            // loop at once; the 3 s bound, about 177 frames away, rules that out.
            return ctrl.danceState != DanceModelState.Dancing && t > 3f;
        }, "the end of the watcher's chart");
        // One more frame delivers events still in the queue, so the empty checks below cannot pass
        // merely because a relay was waiting.
        Frame();
        Assert.Empty(scores);
        Assert.Empty(ended);
        // The watcher's chart is over, yet the server still has the host dancing: only the host's
        // own end message below brings the results.
        Assert.True(_h.Server.Dance.IsDancing(host.RoleId));

        host.Send(new GameMsg_C2S_WaitToEnd());
        FramesUntil(() => ended.Count > 0, "the dancers' results");
        var row = Assert.Single(_h.Hub.CDance.LastResult!.playerList).Result;
        Assert.Equal(host.RoleId, row.m_nRoleID);
        Assert.False(_h.Server.Dance.IsDancing(self));
    }
}
