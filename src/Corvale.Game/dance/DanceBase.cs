using System.Collections;
using System.Numerics;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Dance;

/// <summary>
/// One dance of one song in one mode for four dancer slots: loads the song, music, stage and dancers while
/// reporting progress, waits for the server's start, runs the count-down, dances on the music clock, reports the
/// end, shows the results and returns the player. Each mode adds its chart by overriding the virtual steps.
/// The dance steps its own routines in its update, so disposing it ends them.
/// </summary>
public abstract class DanceBase
{
    public const string WaitOthersText = "Waiting for other players.";

    /// <summary>How high the hidden filler dancers stand, out of the cameras' sight.</summary>
    public const float FillerHiddenHeight = 500;

    /// <summary>The clip the leading dancer celebrates with in the end shot.</summary>
    public const string VictoryClip = "shengli_1";

    private static readonly Vector3[] SlotPositions =
    [
        new(0, 0, 0), new(1.75f, 0, -1.5f), new(-2, 0, -1.5f), new(-0.75f, 0, -3),
    ];

    private readonly List<IEnumerator> routines = [];
    private readonly List<(IEnumerator Routine, float Until)> waiting = [];
    private readonly List<uint> delPlayerIDs = [];
    private readonly EventHandler<GameEventArgs>[] handlers;
    private readonly int[] handlerIds;
    private bool registered;

    protected DanceBase(DanceModeType mode, IDanceModule module, DanceServices services)
    {
        ModeType = mode;
        Module = module;
        Services = services;
        handlerIds =
        [
            ChangeShowtimeStateEventArgs.EventId, DanceEnterDancingSceneEventArgs.EventId, DanceStartDancingEventArgs.EventId,
            DanceQuitHalfwayEventArgs.EventId, NotifyDancingKickEventArgs.EventId, DanceEndDancingEventArgs.EventId,
            UpdateDancerPosEventArgs.EventId,
        ];
        handlers =
        [
            OnChangeShowtimeState, (_, _) => isEnterDancingScene = true, (_, _) => OnStartDancing(), OnQuitHalfwayPlayer,
            OnDancingKickPlayer, (_, _) => OnEndDancing(), OnUpdateDancerPos,
        ];
    }

    public DanceModeType ModeType { get; }

    public uint MusicID { get; private set; }

    public DanceDifficultyLevel DanceDiffLevel { get; private set; }

    public DanceParameter DanceParam { get; private set; } = new();

    public float nowAudioTime { get; protected set; }

    public float musicEndTime { get; private set; }

    public bool isDancing { get; private set; }

    public bool isEnterDancingScene { get; private set; }

    public bool IsDisposed { get; private set; }

    public bool isInShowTime { get; private set; }

    /// <summary>The loader step reached (1 to 11), for tests and the loading window.</summary>
    public int LoaderStep { get; private set; }

    /// <summary>The working copy of the song's data.</summary>
    public MusicData musicData { get; private set; } = new();

    /// <summary>The <c>f_NodeFile</c> stem of the song: the name of its data and chart assets.</summary>
    public string SongAssetName { get; private set; } = "";

    public IReadOnlyList<IDancer> Dancers => dancers;

    public List<(float Begin, float End)> ShowTimePoints { get; } = [];

    /// <summary>The hit and effect sounds of this dance; null when it plays none.</summary>
    public IDanceSounds? Sounds => Services.Sounds;

    /// <summary>Whether the stage is shown (the HUD's scene toggle); the stage presentation reads it.</summary>
    public bool IsStageShown { get; private set; } = true;

    /// <summary>Whether the dance camera moves (the HUD's camera toggle).</summary>
    public bool IsCameraMoving { get; private set; } = true;

    /// <summary>Whether the filler dancers are shown (the HUD's extra-dancer toggle).</summary>
    public bool IsNpcShown { get; private set; } = true;

    protected IDanceModule Module { get; }

    protected DanceServices Services { get; }

    protected bool isLoadOther { get; set; }

    /// <summary>
    /// The start of the dance's wait lines: each step from the server's notice to the first beat is logged as it
    /// happens, so the wait a player has before the first note can be broken down from the log.
    /// </summary>
    public const string WaitLine = "Dance wait: ";

    private readonly List<IDancer> dancers = [];
    private bool isStartNoticed;
    private bool isFirstNoteLogged;
    private bool isLoadMusicData;
    private bool isLoadAudio;
    private bool isLoadStage;
    private bool isLoadCharacter;
    private int nowLoadCharacterCount;
    private int needLoadCharacterCount;

    public static Vector3 SetDancerPosition(int index) => SlotPositions[Math.Clamp(index, 0, 3)];

    public virtual void Start(DanceParameter param)
    {
        DanceParam = param;
        Module.MinResultType = DanceResultType.AP;
        DanceEvents.Now(this, IsOpenMarqueeEventArgs.Create(false));
        MusicID = param.musicID;
        DanceDiffLevel = param.diffLevel;
        StartRoutine(Loader());
        RegisterMessenger();
        Services.Show?.Begin();
    }

    /// <summary>The entries of the dancer list with a role other than <paramref name="selfRoleID"/>.</summary>
    public List<Net.Records.RoomPlayerInfo> GetOtherRealDancer(uint selfRoleID) =>
        DanceParam.dancerList.Where(d => d.m_nRoleID != 0 && d.m_nRoleID != selfRoleID).ToList();

    /// <summary>The spectrum of the dance's music now (the HUD's bars).</summary>
    public void GetMusicSpectrum(float[] bins) => Services.Music.GetSpectrum(bins);

    /// <summary>The length of the music's clip in seconds, 0 until the music plays.</summary>
    public float MusicLength => Services.Music.Length;

    /// <summary>The longest combo the chart allows (0 when the mode does not know it); the HUD makes its combo texts for it.</summary>
    public virtual uint MaxCombo => 0;

    /// <summary>
    /// Shows or hides the stage. Showing is refused while show time lasts and while the scene setting is off;
    /// hiding always happens.
    /// </summary>
    public virtual void ChangeStageActive(bool isOpen)
    {
        if (isOpen && (isInShowTime || !SettingManager.Instance.IsOpenScene))
        {
            return;
        }

        IsStageShown = isOpen;
        Services.Show?.SetStageShown(isOpen);
    }

    /// <summary>Camera moves on or off; off stands the camera at the dance's pose.</summary>
    public virtual void ChangeVirtualCameraState(bool isOpen)
    {
        IsCameraMoving = isOpen;
        Services.Show?.SetCameraMoving(isOpen);
    }

    /// <summary>The filler dancers on the stage (height 0) or out of sight above it (height 500), where they stand.</summary>
    public virtual void OnChangeNPCState(bool isOpen)
    {
        IsNpcShown = isOpen;
        foreach (var dancer in dancers)
        {
            if (dancer.RoleID == 0)
            {
                dancer.LocalPosition = dancer.LocalPosition with { Y = isOpen ? 0 : FillerHiddenHeight };
            }
        }
    }

    /// <summary>Whether the end shot is on: the leading dancer framed behind the results.</summary>
    public bool IsEndShotOpen { get; private set; }

    /// <summary>
    /// The end shot behind the results (their show sequence opens it): the camera rides the end-shot rig, the dancer
    /// in slot 0 celebrates whatever the result, and the fillers leave the stage.
    /// </summary>
    public virtual void OpenEndDanceShot()
    {
        if (IsDisposed)
        {
            return;
        }

        IsEndShotOpen = true;
        Services.Show?.OpenEndShot();
        dancers.FirstOrDefault(d => d.Pos == 0)?.PlayOnceHold(VictoryClip);
        OnChangeNPCState(false);
    }

    public void AddShowTimePoint(float begin, float end)
    {
        // A span shorter than the lead has no show time to stretch over.
        if (end > begin)
        {
            ShowTimePoints.Add((begin, end));
            Services.Show?.AddShowTimeSpan(begin, end);
        }
    }

    public virtual void Update()
    {
        if (IsDisposed)
        {
            return;
        }

        StepRoutines();
        foreach (var dancer in dancers)
        {
            dancer.Update();
        }

        if (isDancing)
        {
            nowAudioTime = Services.Music.Time;
            if (!isFirstNoteLogged && nowAudioTime >= FirstNoteSeconds)
            {
                isFirstNoteLogged = true;
                LogWait("the first note");
            }

            if (nowAudioTime >= musicEndTime)
            {
                isDancing = false;
                Services.Show?.EndCamera();
            }
        }

        Services.Show?.Update(nowAudioTime);
    }

    /// <summary>Set when the room was left during the dance: finishing goes to the capital, not to the room's wait scene.</summary>
    public bool ReturnToCapital { get; set; }

    /// <summary>Leaves the dance: back to the wait room (the capital after a camp dance or a left room), lobby music allowed again.</summary>
    public void FinishDance()
    {
        var toCapital = DanceParam.isTrainCampDance || ReturnToCapital;
        Log.Info(toCapital ? "The dance is over: back to the capital." : "The dance is over: back to the room.");
        Services.Ui.ShowLoading(0, false);
        Dispose();
        Services.Ui.Leave(toCapital);
        Services.LobbyMusic(true);
    }

    public virtual void Dispose()
    {
        if (IsDisposed)
        {
            return;
        }

        IsDisposed = true;
        routines.Clear();
        waiting.Clear();
        Services.Show?.Dispose();
        RemoveMessenger();
        Services.Music.Dispose();
        Services.Presses?.End();
        DanceEvents.Now(this, IsOpenMarqueeEventArgs.Create(true));
        Services.Content.Release();
        foreach (var dancer in dancers)
        {
            dancer.Destroy();
        }

        dancers.Clear();
    }

    protected virtual void RegisterMessenger()
    {
        if (registered || AppInterface.EventModule is not { } bus)
        {
            return;
        }

        registered = true;
        for (var i = 0; i < handlers.Length; i++)
        {
            bus.Subscribe(handlerIds[i], handlers[i]);
        }
    }

    protected virtual void RemoveMessenger()
    {
        if (!registered || AppInterface.EventModule is not { } bus)
        {
            return;
        }

        registered = false;
        for (var i = 0; i < handlers.Length; i++)
        {
            bus.Unsubscribe(handlerIds[i], handlers[i]);
        }
    }

    /// <summary>The keys the mode plays with, watched with their moments while it dances.</summary>
    protected virtual IReadOnlyList<Corvale.Engine.Input.KeyCode> InputKeys => [];

    /// <summary>Whether the mode plays with the pointer too.</summary>
    protected virtual bool TakesPointer => false;

    /// <summary>The music time read once this frame, before its input; it never goes back while the music plays.</summary>
    protected float FrameMusicTime { get; private set; }

    /// <summary>
    /// Reads the music clock once for the frame, together with the press clock, and hands the input queued since the
    /// last frame to <paramref name="sink"/> (none while it is null); a change's own music time is
    /// <see cref="MusicTimeAgo"/> of its age.
    /// </summary>
    protected float ReadFrame(IDanceInputSink? sink)
    {
        var ticks = Services.Presses?.NowTicks ?? 0;
        var audio = Services.Music.Time;
        if (audio > 0 && audio < FrameMusicTime)
        {
            audio = FrameMusicTime;
        }

        FrameMusicTime = audio;
        if (sink is not null)
        {
            Services.Presses?.Drain(ticks, sink);
        }

        return audio;
    }

    /// <summary>The music time <paramref name="secondsAgo"/> before this frame's.</summary>
    protected float MusicTimeAgo(double secondsAgo) => Math.Max(0f, FrameMusicTime - (float)secondsAgo);

    /// <summary>The mode loads its window and chart, then sets <see cref="isLoadOther"/>.</summary>
    protected virtual void LoadOther() => isLoadOther = true;

    protected virtual void BeginDance()
    {
        DeleteQuitHalfwayPlayer();
        if (IsDisposed)
        {
            return;
        }

        Services.Ui.OpenHud(this);
        foreach (var dancer in dancers)
        {
            dancer.BeginDance(musicData);
        }

        Services.Presses?.Begin(InputKeys, TakesPointer);
        Services.Music.Play(musicData.Name);
        isDancing = true;
        LogWait($"the music plays; its first note is {FirstNoteSeconds.ToString("F2", System.Globalization.CultureInfo.InvariantCulture)} s in");
        if (Services.Show is { } show && dancers.Count > 0)
        {
            show.PointCamerasAt(dancers[0]);
            show.BeginCamera();

            // The HUD's camera and extra-dancer switches are shown as the settings keep them: the stage follows them.
            if (!SettingManager.Instance.IsOpenCameraMove)
            {
                ChangeVirtualCameraState(false);
            }
        }

        if (!SettingManager.Instance.IsOpenNpc)
        {
            OnChangeNPCState(false);
        }

        Kernel.AnalyticsReporter.Current?.CheckPingValue("BeginDance");
    }

    protected virtual void OnEndDance()
    {
        Services.Presses?.End();
        Kernel.AnalyticsReporter.Current?.CheckPingValue("EndDance");
        Services.Server.SendMsgWaitToEnd();
    }

    /// <summary>Gives up the dance with a log line and a tip: back to the room, nothing left open.</summary>
    protected void Fail(string reason)
    {
        Log.Error("Dance stopped: " + reason);
        if (IsDisposed)
        {
            return;
        }

        // The server hears at once that this dancer is out, so the room does not wait for it.
        Services.Server.SendMsgQuitHalfway();
        Services.Ui.CloseLoading();
        Services.Ui.ShowTip(reason);
        Module.FinishDance();
    }

    protected void StartRoutine(IEnumerator routine) => Step(routine);

    /// <summary>Waits until <paramref name="done"/> holds, at most the step time-out; false on time-out.</summary>
    protected IEnumerator WaitLoaded(Func<bool> done, string what, Action<bool> result)
    {
        var until = Services.EngineTime() + Services.LoadStepTimeout;
        while (!done())
        {
            if (Services.EngineTime() > until)
            {
                result(false);
                Fail($"loading {what} of song {MusicID} took longer than {Services.LoadStepTimeout} s");
                yield break;
            }

            yield return null;
        }

        result(true);
    }

    private IEnumerator Loader()
    {
        var ok = true;
        void Result(bool r) => ok = r;

        LoaderStep = 1;
        Report(20);
        yield return null;

        LoaderStep = 2;
        Services.Ui.CloseAllWindows();
        isLoadMusicData = false;
        if (!LoadMusicData())
        {
            yield break;
        }

        yield return WaitLoaded(() => isLoadMusicData || IsDisposed, "the song data", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        LogWait("the song data loaded");

        LoaderStep = 4;
        Report(40);
        isLoadAudio = isLoadStage = false;
        Services.LobbyMusic(false);
        Services.Music.Preload(musicData.Name, () => isLoadAudio = true);
        if (string.IsNullOrEmpty(DanceParam.stageAssetName))
        {
            Fail($"song {MusicID} has no stage");
            yield break;
        }

        if (Services.Show is { } show)
        {
            show.Load(DanceParam.stageAssetName, SongAssetName, loaded =>
            {
                if (!loaded)
                {
                    Log.Warning($"Stage '{DanceParam.stageAssetName}' did not load; dancing without it.");
                }

                isLoadStage = true;
            });
        }
        else
        {
            isLoadStage = true;
        }
        yield return WaitLoaded(() => (isLoadAudio && isLoadStage) || IsDisposed, "the music and the stage", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        LogWait("the music and the stage loaded");

        LoaderStep = 6;
        Report(60);
        isLoadCharacter = false;
        LoadDancers();
        yield return WaitLoaded(() => isLoadCharacter || IsDisposed, "the dancers", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        LogWait("the dancers loaded");

        LoaderStep = 8;
        Report(80);
        isLoadOther = false;
        LoadOther();
        yield return WaitLoaded(() => isLoadOther || IsDisposed, "the play field", Result);
        if (!ok || IsDisposed)
        {
            yield break;
        }

        LogWait("the play field loaded");

        LoaderStep = 10;
        DeleteQuitHalfwayPlayer();
        if (IsDisposed)
        {
            yield break;
        }

        Services.Server.SendMsgPreparingProgress(100);
        Services.Ui.ShowLoading(90, false);
        yield return 3f;
        if (IsDisposed)
        {
            yield break;
        }

        LoaderStep = 11;
        Services.Server.SendMsgWaitToStart();
        LogWait("ready to start");

        // The window is closed whether or not the others are already in: nothing else would close it.
        if (!isEnterDancingScene && DanceParam.dancerList.Count > 1)
        {
            Services.Ui.ShowLoadingText(100, WaitOthersText);
        }
        else
        {
            Services.Ui.ShowLoading(100, true);
        }

        // The server starts the dance or says who left; a start that never comes must not hold the player here.
        var until = Services.EngineTime() + Services.StartWaitTimeout;
        while (!isStartNoticed && !IsDisposed)
        {
            if (Services.EngineTime() > until)
            {
                Fail($"the server did not start the dance of song {MusicID} within {Services.StartWaitTimeout} s");
                yield break;
            }

            yield return null;
        }
    }

    /// <summary>
    /// The song's own lead-in: the music time of the chart's first note. Here the song's first beat, with the dance's
    /// fixed offset; a mode that knows its chart's first note says so.
    /// </summary>
    protected virtual float FirstNoteSeconds => (musicData.FirstBeatTime + SettingManager.Instance.DanceOffsetTime) / 1000f;

    private static void LogWait(string step) => Log.Info(WaitLine + step);

    private void Report(byte rate)
    {
        Services.Server.SendMsgPreparingProgress(rate);
        Services.Ui.ShowLoading(rate, false);
    }

    private bool LoadMusicData()
    {
        var row = Services.MusicRow(MusicID);
        if (row?.SongDataName is not { Length: > 0 } name)
        {
            Fail($"song {MusicID} is not in the music table");
            return false;
        }

        SongAssetName = name;
        Services.Content.LoadMusicData(SongAssetName, data =>
        {
            if (IsDisposed)
            {
                return;
            }

            if (data is null)
            {
                Fail($"the data of song {MusicID} ('{SongAssetName}') did not load");
                return;
            }

            var errors = ChartValidator.ValidateMusic(data);
            if (errors.Count > 0)
            {
                Fail(string.Join(" ", errors));
                return;
            }

            musicData = data.Clone();
            nowAudioTime = 0;
            musicEndTime = musicData.LastBeatTime / 1000f;
            isLoadMusicData = true;
        });
        return true;
    }

    private void LoadDancers()
    {
        var list = DanceParam.dancerList;
        needLoadCharacterCount = 4;
        nowLoadCharacterCount = 0;
        foreach (var info in list.Take(4))
        {
            dancers.Add(Services.Dancers.CreateDancer(info));
        }

        // Fillers take the other sex of the first dancer; one is enough of a body to share.
        var fillerSex = (byte)(list.Count > 0 && list[0].m_nSex == 0 ? 1 : 0);
        while (dancers.Count < 4)
        {
            dancers.Add(Services.Dancers.CreateFiller(fillerSex));
        }

        foreach (var dancer in dancers.ToArray())
        {
            dancer.Load(OnLoadCharacterFinish);
        }
    }

    private void OnLoadCharacterFinish()
    {
        if (IsDisposed || ++nowLoadCharacterCount != needLoadCharacterCount)
        {
            return;
        }

        for (var i = 0; i < dancers.Count; i++)
        {
            dancers[i].Pos = i;
            dancers[i].LocalPosition = SetDancerPosition(i);
        }

        isLoadCharacter = true;
    }

    private void OnStartDancing()
    {
        isStartNoticed = true;
        LogWait("the server's start notice");
        DeleteQuitHalfwayPlayer();
        if (IsDisposed)
        {
            return;
        }

        // The "waiting for other players" window stays until the start: it is closed here.
        Services.Ui.ShowLoading(100, true);
        LogWait("the count-in begins");
        Services.Ui.OpenInfoPanel(musicData, () =>
        {
            if (!IsDisposed)
            {
                BeginDance();
            }
        });
    }

    private void OnEndDancing()
    {
        if (IsDisposed)
        {
            return;
        }

        StartRoutine(Results());
    }

    private IEnumerator Results()
    {
        DanceEvents.Now(this, ShowDanceFontEventArgs.Create(DanceScoring.FontOf(Module.MinResultType)));
        yield return 3f;
        if (IsDisposed)
        {
            yield break;
        }

        Services.Ui.OpenResults(Module.LastResult, DanceParam.isTrainCampDance);
        Services.Ui.CloseHud();
    }

    /// <summary>Show time: its light and caption, and the stage hides while it lasts.</summary>
    private void OnChangeShowtimeState(object? sender, GameEventArgs e)
    {
        if (e is ChangeShowtimeStateEventArgs args)
        {
            isInShowTime = args.IsOpen;
            Services.Show?.ChangeShowTime(args.IsOpen);
            ChangeStageActive(!args.IsOpen);
        }
    }

    private void OnQuitHalfwayPlayer(object? sender, GameEventArgs e)
    {
        if (e is not DanceQuitHalfwayEventArgs args || args.RoleID == Services.SelfRoleID || delPlayerIDs.Contains(args.RoleID))
        {
            return;
        }

        delPlayerIDs.Add(args.RoleID);
        if (isDancing)
        {
            DeleteQuitHalfwayPlayer();
        }
    }

    private void OnDancingKickPlayer(object? sender, GameEventArgs e)
    {
        if (e is not NotifyDancingKickEventArgs { ListID: { } ids })
        {
            return;
        }

        foreach (var id in ids)
        {
            if (!delPlayerIDs.Contains(id))
            {
                delPlayerIDs.Add(id);
            }
        }

        if (isDancing && delPlayerIDs.Count > 0)
        {
            DeleteQuitHalfwayPlayer();
        }
    }

    /// <summary>Removes the dancers who left; when no dancer with a role is left the dance finishes.</summary>
    protected void DeleteQuitHalfwayPlayer()
    {
        if (delPlayerIDs.Count == 0 || IsDisposed)
        {
            return;
        }

        var names = new System.Text.StringBuilder();
        foreach (var id in delPlayerIDs)
        {
            var dancer = dancers.FirstOrDefault(d => d.RoleID == id && id != 0);
            if (dancer is null)
            {
                Log.Error("DeleteQuitHalfwayPlayer Not Find RoleID:" + id);
                continue;
            }

            names.Append(dancer.RoleName).Append(',');
            dancer.Destroy();
            dancers.Remove(dancer);
        }

        delPlayerIDs.Clear();
        if (names.Length > 0)
        {
            var format = Corvale.Engine.Ui.Localization.Exists("玩家 {0}退出房间！") ? Corvale.Engine.Ui.Localization.Get("玩家 {0}退出房间！") : "玩家 {0}退出房间！";
            Services.Ui.ShowTip(string.Format(System.Globalization.CultureInfo.InvariantCulture, format, names));
        }

        if (!dancers.Any(d => d.RoleID != 0))
        {
            Module.FinishDance();
        }
    }

    private void OnUpdateDancerPos(object? sender, GameEventArgs e)
    {
        if (e is not UpdateDancerPosEventArgs { RankRoleID: { } ranks } || DanceParam.dancerList.Count < 2 || isInShowTime)
        {
            return;
        }

        IDancer? leader = null;
        for (var i = 0; i < ranks.Length && ranks[i] != 0; i++)
        {
            var dancer = DancerOf(ranks[i]);
            if (dancer is null)
            {
                continue;
            }

            dancer.Pos = i;
            leader = i == 0 ? dancer : leader;

            // The ranks come a few times a second; a dancer already on his slot starts no move.
            var target = SetDancerPosition(i);
            if (dancer.LocalPosition != target)
            {
                StartRoutine(PlayerMoveToNewPos(dancer, target));
            }
        }

        if (leader is not null)
        {
            Services.Show?.PointCamerasAt(leader);
        }
    }

    private IDancer? DancerOf(uint roleId)
    {
        foreach (var d in dancers)
        {
            if (d.RoleID == roleId)
            {
                return d;
            }
        }

        return null;
    }

    /// <summary>Fifteen steps of 6.6 % of the distance, then the exact slot on the sixteenth frame.</summary>
    private static IEnumerator PlayerMoveToNewPos(IDancer dancer, Vector3 target)
    {
        var from = dancer.LocalPosition;
        if (from == target)
        {
            yield break;
        }

        var step = (target - from) * 0.066f;
        for (var i = 0; i < 15; i++)
        {
            dancer.LocalPosition += step;
            yield return null;
        }

        dancer.LocalPosition = target;
    }

    private void StepRoutines()
    {
        var now = Services.EngineTime();
        for (var i = waiting.Count - 1; i >= 0; i--)
        {
            if (now >= waiting[i].Until)
            {
                var r = waiting[i].Routine;
                waiting.RemoveAt(i);
                routines.Add(r);
            }
        }

        var count = routines.Count;
        for (var i = 0; i < count && i < routines.Count && !IsDisposed; i++)
        {
            var r = routines[i];
            routines.RemoveAt(i);
            i--;
            count--;
            Step(r);
        }
    }

    // A routine step runs until its next yield: null waits a frame, a float waits seconds, a nested routine runs inside.
    private void Step(IEnumerator routine)
    {
        if (IsDisposed)
        {
            return;
        }

        while (true)
        {
            if (!routine.MoveNext())
            {
                return;
            }

            switch (routine.Current)
            {
                case float seconds:
                    waiting.Add((routine, Services.EngineTime() + seconds));
                    return;
                case IEnumerator inner:
                    routine = Nest(inner, routine);
                    continue;
                default:
                    routines.Add(routine);
                    return;
            }
        }
    }

    private static IEnumerator Nest(IEnumerator inner, IEnumerator outer)
    {
        while (inner.MoveNext())
        {
            yield return inner.Current;
        }

        while (outer.MoveNext())
        {
            yield return outer.Current;
        }
    }
}
