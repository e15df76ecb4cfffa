/*
 * Shows one song and keeps the assistants picked for it. Show finds the song's rows and loads its
 * data; once that has come, ShowMusicInfo computes the targets, picks the rewards and ends in
 * RefreshAssistInfo. Slots change by auto-invite or through the invite window's callback, both
 * followed by a refresh. The start button passes the slot array to the window's StartMusic.
 */
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Net.Records;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Main;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>
/// One camp song: its targets for passing and for an S, the high score, the rewards (first-time ones until it
/// is passed), and the three assistant slots with the bonus they bring.
/// </summary>
public sealed partial class UI_TrainCamp_MusicInfoView : Behaviour, ILayoutBound, UI_Cell_AssistedRole.IHandler
{
    public const string TargetKey = "达到{0}分以上";
    public const string NormalRewardKey = "普通奖励：";
    public const string FirstRewardKey = "首次奖励：";

    /// <summary>Where the song data comes from; the bundles by default.</summary>
    public static Func<IDanceContent> ContentSource { get; set; } = static () => new BundleDanceContent();

    /// <summary>The player's friends, in the friend list's order; the friend manager's by default.</summary>
    public static Func<IReadOnlyList<CampFriend>> Friends { get; set; } = FriendList;

    /// <summary>
    /// Registers a reset that puts both sources back to their defaults, so a replaced source does
    /// not outlast it.
    /// </summary>
    static UI_TrainCamp_MusicInfoView() => ResettableState.Register(static () =>
    {
        ContentSource = static () => new BundleDanceContent();
        Friends = FriendList;
    });

    private static List<CampFriend> FriendList() =>
        [.. (AppInterface.ClientHub?.CFriend.FriendList ?? []).Select(f => new CampFriend(f.RoleID, f.Name, f.Level, f.HeadFrame, f.HeadPhoto))];

    [Link] public SceneObject? root { get; private set; }
    [Link] public SceneObject? albumRoot { get; private set; }
    [Link] public SceneObject? btnAutoInvite { get; private set; }
    [Link] public SceneObject? btnStart { get; private set; }
    [Link] public UiTexture? txIcon { get; private set; }
    [Link] public UiLabel? lblMusicName { get; private set; }
    [Link] public UiLabel? labelSinger { get; private set; }
    [Link] public UiLabel? lblPassTarget { get; private set; }
    [Link] public UiLabel? lblSTarget { get; private set; }
    [Link] public UiLabel? lblHighScore { get; private set; }
    [Link] public UiLabel? lblHelpBuff { get; private set; }
    [Link] public SceneObject? starRoot { get; private set; }
    [Link] public UiLabel? lblReward { get; private set; }
    [Link] public UICenterGrid? centerGrid { get; private set; }
    [Link] public List<UI_Cell_AssistedRole?> assistedArray { get; private set; } = [];
    public UI_TrainCampWnd? trainCampWnd;
    public ClientTrainCamp? CTrainCamp;
    public ImageAssetItem? iconAsset;
    /// <summary>
    /// The content of the current load. It also marks which load is current: a callback that
    /// belongs to another content is ignored.
    /// </summary>
    public IDanceContent? musicDataAsset;
    public MusicData? musicData;
    /// <summary>
    /// One role id per slot, 0 for an empty one. The array is changed in place and Show leaves it
    /// as it is, so the picks stay when another song is opened.
    /// </summary>
    public readonly uint[] selectedAssistID = new uint[TrainCampRules.SlotCount];
    public Item_t_traincamp_music? trainCampMusicConfig;
    public Item_t_music? musicConfig;
    public List<GoodsItemCtrl> rewardItemList = [];

    public void Show(UI_TrainCampWnd wnd)
    {
        trainCampWnd = wnd;
        CTrainCamp = wnd.CTrainCamp;
        // albumRoot appears at once, while root waits for ShowMusicInfo, that is, for the song
        // data.
        albumRoot?.SetActive(true);
        if (CTrainCamp is null)
        {
            return;
        }

        trainCampMusicConfig = Config_t_traincamp_music.Instance?.GetMusic(CTrainCamp.ChooseAlbumID, CTrainCamp.ChooseMusicIndex);
        musicConfig = trainCampMusicConfig is null ? null : Config_t_music.Instance?.GetConfig(trainCampMusicConfig.f_MusicID);
        // Must come before the new content is stored, because it releases whatever musicDataAsset
        // holds.
        ReleaseAssets();
        musicDataAsset = ContentSource();
        // The local copy lets the callback tell its own load from a later one. If song A's data
        // comes after B was opened, content is A's, musicDataAsset is B's, and the data is
        // dropped.
        var content = musicDataAsset;
        content.LoadMusicData(musicConfig?.SongDataName ?? "", data =>
        {
            if (ReferenceEquals(content, musicDataAsset) && !IsDestroyed)
            {
                musicData = data;
                ShowMusicInfo();
            }
        });
    }

    public void Hide()
    {
        // Only hides; the content and the icon are kept until the next Show or OnDestroy releases
        // them.
        root?.SetActive(false);
        albumRoot?.SetActive(false);
    }

    /// <summary>The score a grade needs on this song; 0 without its data.</summary>
    public int Target(eDanceGradeLevel level) => trainCampMusicConfig is null || musicData is null
        ? 0
        : ClientTrainCamp.GetLevelScore(level, trainCampMusicConfig, new SongScoreTotals(musicData.TotalScoreVos, musicData.TotalScoreBubble, musicData.TotalScoreQuellan, musicData.TotalScoreTrack));

    public void ShowMusicInfo()
    {
        root?.SetActive(true);
        if (trainCampMusicConfig is not { } row || CTrainCamp is null)
        {
            return;
        }

        var sTarget = Target(eDanceGradeLevel.S);
        // Grade C is the pass mark; the same number decides below which rewards are shown.
        var passTarget = Target(eDanceGradeLevel.C);
        SetText(lblPassTarget, Utility.Text.Format(Localization.Get(TargetKey), passTarget));
        SetText(lblSTarget, Utility.Text.Format(Localization.Get(TargetKey), sTarget));
        // The icon of the previous song is released before the field takes the new one, or its
        // asset would be lost from sight.
        UIImages.Release(ref iconAsset, txIcon);
        iconAsset = UIImages.Load(txIcon, UI_Cell_AlbumMusicInfo.SongIconFolder, musicConfig?.f_Icon ?? "");
        SetText(lblMusicName, musicConfig?.f_Title ?? "");
        SetText(labelSinger, musicConfig?.f_Artist ?? "");
        UI_Cell_AlbumMusicInfo.ShowStars(starRoot, Config_t_music.Instance?.GetMusicStar(musicConfig, row.f_MusicMode, row.f_MusicStar) ?? 0);
        var record = CTrainCamp.GetAlbumMusicData((short)row.f_AlbumID, (byte)row.f_MusicIndex);
        List<ItemInfo> rewards;
        // A record alone is not a pass: with a target of 50000, a best of 50000 shows the score
        // and the normal rewards, while 49999 shows the none text and the first-time rewards.
        if (record is not null && record.m_nMaxScore >= passTarget)
        {
            SetText(lblHighScore, record.m_nMaxScore.ToString(CultureInfo.InvariantCulture));
            SetText(lblReward, Localization.Get(NormalRewardKey));
            rewards = row.AwardArray;
        }
        else
        {
            SetText(lblHighScore, Localization.Get(TrainCampRules.NoneKey));
            SetText(lblReward, Localization.Get(FirstRewardKey));
            rewards = row.FirstAwardArray;
        }

        ShowRewards(rewards);
        RefreshAssistInfo();
    }

    /// <summary>
    /// Redraws the slots and the bonus from selectedAssistID, so it has to follow each change of
    /// that array.
    /// </summary>
    public void RefreshAssistInfo()
    {
        for (var i = 0; i < assistedArray.Count && i < selectedAssistID.Length; i++)
        {
            var id = selectedAssistID[i];
            // An empty slot is not looked up; an id that is no longer among the friends gives null
            // as well.
            assistedArray[i]?.Rest(id, this, id == 0 ? null : Friends().FirstOrDefault(f => f.RoleID == id));
        }

        SetText(lblHelpBuff, TrainCampRules.BonusText(selectedAssistID, TrainCampRules.PerAssistant()));
    }

    /// <summary>
    /// The rule gets the current picks and a test for friends who have already assisted; without
    /// CTrainCamp nobody counts as having done so.
    /// </summary>
    public List<CampFriend> GetCanAssistedFriend() =>
        TrainCampRules.GetCanAssistedFriend(Friends(), selectedAssistID, id => CTrainCamp?.IsAssistedID(id) ?? false);

    public void OnClickAutoInvite()
    {
        // With no 0 left there is no free slot, and the click does nothing, not even a message.
        if (!selectedAssistID.Contains(0u))
        {
            return;
        }

        var candidates = GetCanAssistedFriend();
        if (candidates.Count == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(TrainCampRules.NoCandidateKey));
            return;
        }

        // AutoFill writes into the slot array itself, hence the refresh right after it.
        TrainCampRules.AutoFill(selectedAssistID, candidates);
        RefreshAssistInfo();
    }

    public void OnChooseAssistedRole(uint roleId, int index)
    {
        var candidates = GetCanAssistedFriend();
        if (candidates.Count == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(TrainCampRules.NoCandidateKey));
            return;
        }

        // Only the slot number goes along; the window gives it back with the chosen id to
        // OnChooseAssistedCallback.
        UI_TrainCamp_InviteAssistedWnd.Create(candidates, index, OnChooseAssistedCallback);
    }

    public void OnChooseAssistedCallback(uint roleId, int index)
    {
        // The number has been through another window, so one outside the array is ignored instead
        // of throwing.
        if (index < 0 || index >= selectedAssistID.Length)
        {
            return;
        }

        selectedAssistID[index] = roleId;
        RefreshAssistInfo();
    }

    protected override void Awake()
    {
        MessageBoxOverlay.Bind(btnAutoInvite, OnClickAutoInvite);
        // trainCampWnd is read at the click, because Show sets it only later. The array is handed
        // over as it is, with 0 for empty slots.
        MessageBoxOverlay.Bind(btnStart, () => trainCampWnd?.StartMusic(selectedAssistID));
    }

    protected override void OnDestroy() => ReleaseAssets();

    private static void SetText(UiLabel? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }

    /// <summary>
    /// Reuses the reward cells: new ones are made only when there are too few, and spare ones are
    /// hidden. After three rewards, a song with two hides the third cell.
    /// </summary>
    private void ShowRewards(List<ItemInfo> rewards)
    {
        if (centerGrid is null)
        {
            return;
        }

        for (var i = 0; i < rewards.Count; i++)
        {
            if (i >= rewardItemList.Count)
            {
                if (GoodsItemCtrl.Create(centerGrid.SceneObject) is not { } cell)
                {
                    // If a cell cannot be made, the remaining rewards are left out, so the index
                    // never runs past the list.
                    break;
                }

                rewardItemList.Add(cell);
            }

            rewardItemList[i].Show(rewards[i]);
        }

        for (var i = rewards.Count; i < rewardItemList.Count; i++)
        {
            rewardItemList[i].Hide();
        }

        // Comes last, so the grid is laid out once the cells have been shown or hidden.
        centerGrid.Reposition();
    }

    private void ReleaseAssets()
    {
        UIImages.Release(ref iconAsset, null);
        musicDataAsset?.Release();
        // Null here also turns away a load still on its way, since its content no longer matches;
        // with musicData null, Target gives 0 until new data comes.
        musicDataAsset = null;
        musicData = null;
    }
}
