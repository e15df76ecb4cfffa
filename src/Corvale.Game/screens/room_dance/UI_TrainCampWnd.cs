/*
 * Leads the player through four views and starts the chosen song. The choice lives in CTrainCamp,
 * not here: a step forward writes its id there, hides the old view and shows the next, which reads
 * the id back. StartMusic runs a routine that collects the assistants' records through
 * OnGetPlayerInfoRes and then sends the start request; OnStartRes takes the answer, builds the
 * dance and leaves the scene. viewType, startSent and rankShown tell the event handlers what the
 * window is doing when an answer arrives.
 */
using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// The training camp: themes, then the albums of a theme, then the songs of an album, then one song, from
/// which the player starts it with up to three assisting friends. Reopened after a camp dance, it shows the
/// song list of the album that was played.
/// </summary>
[UIWindow(UIFlag.ui_traincamp)]
public sealed partial class UI_TrainCampWnd : UIPanelBase, ILayoutBound, UI_Cell_Theme.IHandler
{
    /// <summary>
    /// The steps from the outermost to the innermost; OnClickClose goes from one to the step before
    /// it, 3 to 2 to 1 to 0, and from 0 it closes the window.
    /// </summary>
    public enum TrainCampViewType
    {
        Theme = 0,
        Album = 1,
        MusicList = 2,
        MusicInfo = 3,
    }

    public const string NotRankedKey = "暂未上榜";
    public const string StageName = "DanceStage_1";

    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnModeHelp { get; private set; }
    [Link] public SceneObject? uiPlayerRoot { get; private set; }
    [Link] public UICharacterTextureCtrl? characterCtrl { get; private set; }

    /// <summary>The player's own character in the character area, once made.</summary>
    public UIPlayer? mSelfCharacter;
    [Link] public SceneObject? scoreRoot { get; private set; }
    [Link] public UiLabel? lblTotalScore { get; private set; }
    [Link] public UiLabel? lblFriendRank { get; private set; }
    [Link] public UiLabel? lblServerRank { get; private set; }
    [Link] public UI_TrainCamp_ThemeView? themeView { get; private set; }
    [Link] public UI_TrainCamp_AlbumInfoView? albumView { get; private set; }
    [Link] public UI_TrainCamp_MusicListView? musicListView { get; private set; }
    [Link] public UI_TrainCamp_MusicInfoView? musicInfoView { get; private set; }
    /// <summary>
    /// The step on screen. It is written together with the switch of views, because OnClickClose
    /// and OnGetMyRankRes decide by it alone.
    /// </summary>
    public TrainCampViewType viewType;
    public ClientTrainCamp? CTrainCamp;
    /// <summary>
    /// The slots given to the last StartMusic, null before the first one. It is the caller's own
    /// array, not a copy, and while it is null incoming player records are ignored.
    /// </summary>
    public uint[]? assistedIDs;
    /// <summary>
    /// The assistants' records for the coming dance: emptied by StartMusic, filled when
    /// StartRoutine has them together, read by OnStartRes.
    /// </summary>
    public List<RoomPlayerInfo> playerDataList = [];
    public readonly TrainCampAssistants assistants = new();
    /// <summary>
    /// True from the sending of a start request to its answer; OnStartRes clears it, so one request
    /// starts one dance at the most.
    /// </summary>
    private bool startSent;

    // Whether the total score has come: the score area shows from then on, except over the songs.
    private bool rankShown;
    /// <summary>
    /// The running collection of records. While it runs, StartMusic refuses a second start.
    /// </summary>
    private Routine? startRoutine;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        // Taken anew at each showing; the views copy it from here in their own Show, so it has to
        // be set before one of them is shown.
        CTrainCamp = AppInterface.ClientHub?.CTrainCamp;
        UIRoutineHost.uiRoutineHost?.StartRoutine(ShowCharacter());
        // The answer comes later as an event, and OnGetMyRankRes fills the score area then.
        CTrainCamp?.SendMsgGetMyRank();
    }

    // The character area shows the player as dressed now: the worn clothes, and the look the role was made with
    // under them (this server keeps a new role's chosen look as its default clothes, not in the bag).
    private IEnumerator ShowCharacter()
    {
        // With a character already made, or no role to dress, the routine gets an empty enumerator
        // and ends at once.
        var hub = AppInterface.ClientHub;
        if (mSelfCharacter is not null || hub?.CPlayer.RoleInfo is not { } role)
        {
            return Enumerable.Empty<object>().GetEnumerator();
        }

        return Screens.Shop.OwnPreview.Show(this, characterCtrl, role, hub.CClothGroups.GetCurrentEquipedClothByID(), preview =>
        {
            // The preview may be finished after the window is gone. Nobody would own it then, so
            // it is destroyed here instead of being kept.
            if (IsDestroyed)
            {
                UIPlayerManager.CuurUIPlayerManager.DestroyUIPlayer(preview.Number);
                return;
            }

            mSelfCharacter = preview;
        });
    }

    public override void OnReadShow()
    {
        base.OnReadShow();
        // Hiding the four views first leaves just the one chosen below on screen, whatever an
        // earlier showing left open.
        themeView?.Hide();
        albumView?.Hide();
        musicListView?.Hide();
        musicInfoView?.Hide();
        // A song number other than 0 means that a choice was kept, since closing from the themes
        // sets it to 0. The song list then opens directly, without the character, the score and
        // the help button.
        if (CTrainCamp is { ChooseMusicIndex: not 0 })
        {
            viewType = TrainCampViewType.MusicList;
            uiPlayerRoot?.SetActive(false);
            scoreRoot?.SetActive(false);
            btnModeHelp?.SetActive(false);
            musicListView?.Show(this);
        }
        else
        {
            viewType = TrainCampViewType.Theme;
            themeView?.Show(this);
            uiPlayerRoot?.SetActive(true);
            btnModeHelp?.SetActive(true);
        }

        if (SettingManager.Instance.IsFirstOpenTrainCampHelp)
        {
            // The flag is cleared before the help opens, so the help comes up by itself only once.
            SettingManager.Instance.IsFirstOpenTrainCampHelp = false;
            OpenModeHelp();
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        Screens.Shop.OwnPreview.Destroy(ref mSelfCharacter, characterCtrl);
        // The routine runs on the application's host, not on this window, so hiding the window
        // must stop it; otherwise it could still send the start request.
        startRoutine?.Stop();
        startRoutine = null;
    }

    /// <summary>
    /// Goes from the themes to the albums of one theme. The id must be stored before
    /// albumView.Show, which looks the theme up by it; without CTrainCamp the step is not taken.
    /// </summary>
    public void OnSelectedAlbum(byte themeID)
    {
        if (CTrainCamp is null)
        {
            return;
        }

        viewType = TrainCampViewType.Album;
        CTrainCamp.ChooseThemeID = themeID;
        themeView?.Hide();
        btnModeHelp?.SetActive(false);
        albumView?.Show(this);
    }

    /// <summary>
    /// Goes from the albums to the songs. The character area is hidden here and stays so over the
    /// song view too, until OnClickClose returns to the albums.
    /// </summary>
    public void EnterMusicListView(uint albumID)
    {
        if (CTrainCamp is null)
        {
            return;
        }

        viewType = TrainCampViewType.MusicList;
        CTrainCamp.ChooseAlbumID = albumID;
        uiPlayerRoot?.SetActive(false);
        albumView?.Hide();
        musicListView?.Show(this);
    }

    /// <summary>
    /// Goes from the songs to one song. musicInfoView.Show finds its row by the stored album and
    /// song number, so both must be set by now.
    /// </summary>
    public void ChooseAlbumMusic(ushort musicIndex)
    {
        if (CTrainCamp is null)
        {
            return;
        }

        viewType = TrainCampViewType.MusicInfo;
        CTrainCamp.ChooseMusicIndex = musicIndex;
        musicListView?.Hide();
        musicInfoView?.Show(this);
    }

    /// <summary>One step back; from the themes the window closes and forgets the choice.</summary>
    public void OnClickClose()
    {
        switch (viewType)
        {
            case TrainCampViewType.Theme:
                if (CTrainCamp is not null)
                {
                    (CTrainCamp.ChooseThemeID, CTrainCamp.ChooseAlbumID, CTrainCamp.ChooseMusicIndex) = (0, 0, 0);
                }

                Close();
                break;
            case TrainCampViewType.Album:
                viewType = TrainCampViewType.Theme;
                albumView?.Hide();
                themeView?.Show(this);
                btnModeHelp?.SetActive(true);
                break;
            case TrainCampViewType.MusicList:
                viewType = TrainCampViewType.Album;
                uiPlayerRoot?.SetActive(true);

                // Reopened on the songs after a dance, the score area was kept hidden there; the albums show it again.
                scoreRoot?.SetActive(rankShown);
                musicListView?.Hide();
                albumView?.Show(this);
                break;
            // The character area is not brought back on this step, because the song list hides it
            // as well.
            case TrainCampViewType.MusicInfo:
                viewType = TrainCampViewType.MusicList;
                musicInfoView?.Hide();
                musicListView?.Show(this);
                break;
        }
    }

    /// <summary>Gathers the assistants' records, then asks the server to start the song.</summary>
    public void StartMusic(uint[] slots)
    {
        // A second press while records are still being collected is dropped; it would otherwise
        // empty the list and send a second request.
        if (CTrainCamp is null || startRoutine is { IsRunning: true })
        {
            return;
        }

        // The start request carries the song's number in one byte.
        if (CTrainCamp.ChooseMusicIndex is 0 or > byte.MaxValue || CTrainCamp.ChooseAlbumID > (uint)short.MaxValue)
        {
            Log.Warning($"Train camp: song {CTrainCamp.ChooseMusicIndex} of album {CTrainCamp.ChooseAlbumID} cannot be started.");
            return;
        }

        playerDataList.Clear();
        assistedIDs = slots;
        startRoutine = AppRoutineHost.Host.StartRoutine(StartRoutine());
    }

    protected override void InitWndOnAwake()
    {
        MessageBoxOverlay.Bind(btnClose, OnClickClose);
        MessageBoxOverlay.Bind(btnModeHelp, OpenModeHelp);
    }

    /// <summary>
    /// Subscribes to the three answers the window waits for; each line has its counterpart in
    /// RemoveMessage, and the two must be changed together.
    /// </summary>
    protected override void RegisterMessage()
    {
        base.RegisterMessage();
        var events = AppInterface.EventModule;
        events?.Subscribe(GetPlayerInfoResEventArgs.EventId, OnGetPlayerInfoRes);
        events?.Subscribe(TrainCampStartResEventArgs.EventId, OnStartRes);
        events?.Subscribe(GetMyScoreRankResEventArgs.EventId, OnGetMyRankRes);
    }

    protected override void RemoveMessage()
    {
        base.RemoveMessage();
        var events = AppInterface.EventModule;
        events?.Unsubscribe(GetPlayerInfoResEventArgs.EventId, OnGetPlayerInfoRes);
        events?.Unsubscribe(TrainCampStartResEventArgs.EventId, OnStartRes);
        events?.Unsubscribe(GetMyScoreRankResEventArgs.EventId, OnGetMyRankRes);
    }

    public override SceneObject? BackButton => btnClose;

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_traincamp;

    private static void OpenModeHelp() => UI_ModeHelpWnd.Open();

    /// <summary>
    /// Asks for the record of each expected assistant, waits frame by frame until they are complete
    /// or the time is up, and only then sends the start request. The records themselves arrive
    /// through OnGetPlayerInfoRes.
    /// </summary>
    private IEnumerator StartRoutine()
    {
        // Begin comes before the requests, so that assistants already knows whom it expects when
        // the first record is offered.
        assistants.Begin(assistedIDs ?? []);
        UIMessageMgr.ShowMsgWait(true, false);
        try
        {
            foreach (var id in assistants.Expected)
            {
                AppInterface.ClientHub?.CPlayer.GetOtherPlayerInfoAsync(id);
            }

            // Time is counted after the yield, once per frame and unscaled, so a changed game
            // speed does not alter the wait.
            while (!assistants.IsComplete)
            {
                if (assistants.TimedOut)
                {
                    // Expected less arrived gives the number missing: with three expected and one
                    // here, the log says 2.
                    Log.Warning($"Train camp: {assistants.Expected.Count - assistants.Dancers().Count} assistant records did not come; the song does not start.");
                    UIMessageMgr.ShowMessageTips(Localization.Get("网络异常，请稍后再试"));
                    yield break;
                }

                yield return null;
                assistants.Tick(GameTime.UnscaledDeltaTime);
            }
        }
        finally
        {
            // In a finally block, so the waiting sign goes away after the timeout's yield break as
            // well as after success.
            UIMessageMgr.ShowMsgWait(false, false);
        }

        playerDataList = assistants.Dancers();
        if (CTrainCamp is { } camp)
        {
            // Set before sending, so that the answer finds it set however soon it comes.
            startSent = true;
            // The casts rely on the range check in StartMusic.
            camp.SendMsgStartMusic((short)camp.ChooseAlbumID, (byte)camp.ChooseMusicIndex, assistants.AssistMap());
        }
    }

    private void OnGetPlayerInfoRes(object? sender, GameEventArgs e)
    {
        if (assistedIDs is not null && e is GetPlayerInfoResEventArgs { PlayerData: { } record })
        {
            assistants.Offer(record);
        }
    }

    private void OnGetMyRankRes(object? sender, GameEventArgs e)
    {
        rankShown = true;
        // The answer may come when the player has already gone on to the songs. The area stays
        // hidden then, and rankShown lets OnClickClose show it on the way back to the albums.
        scoreRoot?.SetActive(viewType != TrainCampViewType.MusicList && viewType != TrainCampViewType.MusicInfo);
        if (lblTotalScore is not null)
        {
            lblTotalScore.Text = (CTrainCamp?.MyTotalScore ?? 0).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var rank in (ReadOnlySpan<UiLabel?>)[lblFriendRank, lblServerRank])
        {
            if (rank is not null)
            {
                rank.Text = Localization.Get(NotRankedKey);
            }
        }
    }

    // Only the answer to this window's own start starts a dance.
    private void OnStartRes(object? sender, GameEventArgs e)
    {
        if (!startSent || CTrainCamp is null)
        {
            return;
        }

        startSent = false;
        // The row is looked up before anything is torn down: if the song is missing, the window
        // stays open and the scene is not left.
        var row = Config_t_traincamp_music.Instance?.GetMusic(CTrainCamp.ChooseAlbumID, CTrainCamp.ChooseMusicIndex);
        if (row is null)
        {
            Log.Error($"Train camp: no song {CTrainCamp.ChooseMusicIndex} in album {CTrainCamp.ChooseAlbumID}.");
            return;
        }

        // The dancers are put together before QuitScene, while the own record can still be read
        // from the room.
        var param = BuildDance(row, SelfDancer(), playerDataList);
        UIMessageMgr.ShowLoadingWnd(0, false);
        (AppInterface.SceneModule as SceneModule)?.QuitScene();
        AppInterface.DanceModule?.StartDance(param);
    }

    /// <summary>The most dancers a stage holds.</summary>
    public const int MaxDancers = 4;

    /// <summary>The camp dance: the player first, then the assistants in slot order, four at the most.</summary>
    public static DanceParameter BuildDance(Item_t_traincamp_music row, RoomPlayerInfo? self, List<RoomPlayerInfo> assistants)
    {
        var dancers = new List<RoomPlayerInfo>();
        if (self is not null)
        {
            dancers.Add(self);
        }

        // The player's own role is dropped from the assistants, so nobody stands on the stage
        // twice. Without an own record they all go in.
        dancers.AddRange(assistants.Where(a => self is null || a.m_nRoleID != self.m_nRoleID));
        if (dancers.Count > MaxDancers)
        {
            Log.Warning($"Train camp: {dancers.Count} dancers for a stage of {MaxDancers}; the last ones stay out.");
            // Cuts from the end, so the player, who was added first, stays. Five dancers give
            // RemoveRange(4, 1), which drops the last one.
            dancers.RemoveRange(MaxDancers, dancers.Count - MaxDancers);
        }

        return new DanceParameter
        {
            stageAssetName = StageName,
            musicID = row.f_MusicID,
            danceMode = (DanceModeType)row.f_MusicMode,
            diffLevel = (DanceDifficultyLevel)row.f_MusicStar,
            isTrainCampDance = true,
            dancerList = dancers,
        };
    }

    // The capital is a room, so the own record is normally there; without it the own role stands in.
    private static RoomPlayerInfo? SelfDancer()
    {
        var hub = AppInterface.ClientHub;
        if (hub?.CRoom.SelfInfo is { } self)
        {
            return self;
        }

        if (hub?.CPlayer.RoleInfo is not { } role)
        {
            // With neither a room record nor a role there is no own dancer, and BuildDance goes on
            // with the assistants alone.
            return null;
        }

        var dancer = new RoomPlayerInfo
        {
            m_nRoleID = role.RoleID,
            m_strRoleName = role.RoleName,
            m_nLevel = role.RoleLevel,
            m_nSex = (byte)role.RoleSex,
            m_nHeadFrame = role.HeadFrame,
            m_nHeadPhoto = role.HeadIcon,
            m_nRoleType = 1,
            m_listClothes = [.. role._RoleClothData],
        };
        foreach (var (part, value) in role._RoleFaceData)
        {
            // The role keeps face values as hundredths and the dancer takes fractions: 50 becomes
            // 0.5. The f suffix keeps the division from being a whole-number one.
            dancer.m_mapFaceData[part] = value / 100f;
        }

        return dancer;
    }
}
