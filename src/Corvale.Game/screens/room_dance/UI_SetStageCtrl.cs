/*
 * Holds the stage, mode and difficulty that UI_SelectRoomWnd reads when it lists songs and
 * confirms. Start loads the choices, takes over the room's setting and connects the buttons; from
 * then on MoveStage, MoveMode and OnDiffToggleChange update the fields and, for stage and mode,
 * the arrows, name and icon. Nothing is sent from here. The owning window releases the two icons
 * through Dispose and ClearTxIcon when it hides.
 */
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.RoomDance;

/// <summary>The stage tab of the song selection: the dance stage, the note mode and the difficulty, starting at the room's own.</summary>
public sealed partial class UI_SetStageCtrl : Behaviour, ILayoutBound
{
    public const string StageIconFolder = "StageIcon";
    public const string ModeIconFolder = "ModeIcon";

    [Link] public SceneObject? modelLeft { get; private set; }
    [Link] public SceneObject? modelRight { get; private set; }
    [Link] public UiTexture? txModeIcon { get; private set; }
    [Link] public UiLabel? labModelName { get; private set; }
    [Link] public SceneObject? stageLeft { get; private set; }
    [Link] public SceneObject? stageRight { get; private set; }
    [Link] public UiLabel? labStageName { get; private set; }
    [Link] public UiTexture? txStageIcon { get; private set; }
    [Link] public List<UiToggle?> diffToggle { get; private set; } = [];

    /// <summary>
    /// Within this class only its count is read, as the upper limit in MoveMode.
    /// </summary>
    public readonly List<DanceModeType> modeTypes = [];
    /// <summary>
    /// Holds Bubble only until Start replaces it with the room's mode, or with VOS when there is no
    /// dance manager.
    /// </summary>
    public DanceModeType currModeType = DanceModeType.Bubble;
    public DanceDifficultyLevel currDifficultyType = DanceDifficultyLevel.Easy;
    /// <summary>
    /// The numeric value of currModeType, not a zero-based position in modeTypes.
    /// </summary>
    public int currModeIndex;
    /// <summary>
    /// The level's numeric value, one more than the position of its toggle in diffToggle.
    /// </summary>
    public int currDifficultyIndex;
    /// <summary>
    /// Row in allSceneList, used for arrows and icon; currSceneId is the id that gets sent.
    /// </summary>
    public int currSceneIndex;
    public int currSceneId;
    public List<Item_t_scene> allSceneList = [];

    private readonly WindowImage stageAsset = new();
    private readonly WindowImage modeAsset = new();

    /// <summary>The dance manager whose room setting the control starts from; the hub's by default.</summary>
    public ClientDance? CDance { get; set; }

    public DanceModeType CurrModeType => currModeType;

    public DanceDifficultyLevel CurrDifficulty => currDifficultyType;

    public int CurrSceneID => currSceneId;

    /// <summary>The mode icon's image name; empty for a value that is no mode.</summary>
    public static string ModeIconName(DanceModeType mode) => mode switch
    {
        DanceModeType.All => "RandomMode",
        DanceModeType.VOS => "VOSMode",
        DanceModeType.Bubble => "BubbleMode",
        DanceModeType.Quellan => "QuellanMode",
        DanceModeType.Track => "TrackMode",
        _ => "",
    };

    protected override void Start()
    {
        var dance = CDance ?? AppInterface.ClientHub?.CDance;
        modeTypes.Clear();
        modeTypes.AddRange([DanceModeType.VOS, DanceModeType.Bubble, DanceModeType.Quellan, DanceModeType.Track]);
        allSceneList = Config_t_scene.Instance?.GetSceneListByType(SceneType.Dance) ?? [];
        var roomStage = dance?.CurrentSceneID ?? 0;
        // A room stage of 0 counts as unset and takes the first listed stage; with an empty list
        // the id stays 0.
        currSceneId = roomStage != 0 ? roomStage : allSceneList.Count > 0 ? (int)allSceneList[0].f_SceneID : 0;
        // FindIndex gives -1 for an id that is not listed; raising it to 0 gives the arrows and
        // the icon a row to start from.
        currSceneIndex = Math.Max(0, allSceneList.FindIndex(s => s.f_SceneID == (uint)currSceneId));
        RefreshStageBtnState(currSceneIndex);
        LoadStageIcon();
        Bind(modelLeft, () => MoveMode(-1));
        Bind(modelRight, () => MoveMode(1));
        Bind(stageLeft, () => MoveStage(-1));
        Bind(stageRight, () => MoveStage(1));
        currModeIndex = (int)(currModeType = dance?.CurrentDanceMode ?? DanceModeType.VOS);
        SetModeStatus(currModeType);
        GetModeBtnStage(currModeIndex);
        currDifficultyIndex = (int)(currDifficultyType = dance?.CurrentDanceDiff ?? DanceDifficultyLevel.Easy);
        for (var j = 0; j < diffToggle.Count; j++)
        {
            if (diffToggle[j] is { } toggle)
            {
                // Toggle j stands for level j + 1, so level 2 switches on the toggle at position
                // 1. Each toggle is set before its own handler is attached, so this first change
                // does not come back as a player's choice.
                toggle.Set(j + 1 == currDifficultyIndex, false);
                toggle.Changed += (_, _) => OnDiffToggleChange();
            }
        }
    }

    public void RefreshStageBtnState(int index)
    {
        // The index must already be the new one, and allSceneList must be filled, because the
        // arrows depend on both.
        var (left, right) = UI_CreateRoomWnd.SceneArrows(index, allSceneList.Count);
        stageLeft?.SetActive(left);
        stageRight?.SetActive(right);
    }

    public void GetModeBtnStage(int index)
    {
        var (left, right) = UI_CreateRoomWnd.ModeArrows(index);
        modelLeft?.SetActive(left);
        modelRight?.SetActive(right);
    }

    /// <summary>
    /// Stops at both ends without wrapping: with five stages, a step of 1 from index 4 gives 5 and
    /// changes nothing. Index and id are moved together so that picture and sent value agree.
    /// </summary>
    public void MoveStage(int step)
    {
        var next = currSceneIndex + step;
        if (next < 0 || next >= allSceneList.Count)
        {
            return;
        }

        currSceneIndex = next;
        currSceneId = (int)allSceneList[next].f_SceneID;
        RefreshStageBtnState(next);
        LoadStageIcon();
    }

    public void MoveMode(int step)
    {
        // The index is cast straight to the enum, so this counts on the four offered modes having
        // the values 1 to 4. A step past either end stays put: 4 + 1 is clamped to 4.
        currModeIndex = Math.Clamp(currModeIndex + step, 1, modeTypes.Count);
        currModeType = (DanceModeType)currModeIndex;
        GetModeBtnStage(currModeIndex);
        SetModeStatus(currModeType);
    }

    /// <summary>
    /// Only shows the given mode; the caller sets currModeType.
    /// </summary>
    public void SetModeStatus(DanceModeType mode)
    {
        if (labModelName is not null)
        {
            labModelName.Text = Utility.LocalizationText.GetDanceModeText(mode);
        }

        modeAsset.Load(ModeIconFolder, ModeIconName(mode), txModeIcon);
    }

    /// <summary>
    /// Scans for the first toggle that is on instead of asking which one changed. If none is on, as
    /// may happen between one going off and another going on, the previous level is kept.
    /// </summary>
    public void OnDiffToggleChange()
    {
        for (var j = 0; j < diffToggle.Count; j++)
        {
            if (diffToggle[j] is { Value: true })
            {
                currDifficultyIndex = j + 1;
                currDifficultyType = (DanceDifficultyLevel)currDifficultyIndex;
                return;
            }
        }
    }

    public void LoadStageIcon()
    {
        // An empty stage list gives no row, which shows as an empty name and an empty icon name.
        var row = currSceneIndex < allSceneList.Count ? allSceneList[currSceneIndex] : null;
        if (labStageName is not null)
        {
            labStageName.Text = row?.f_SceneName ?? "";
        }

        stageAsset.Load(StageIconFolder, row?.f_Icon ?? "", txStageIcon);
    }

    public void ClearTxIcon() => modeAsset.Release(txModeIcon);

    /// <summary>
    /// Releases the stage icon and nothing else; the chosen values stay readable afterwards.
    /// </summary>
    public void Dispose() => stageAsset.Release(txStageIcon);

    private static void Bind(SceneObject? button, Action action) => MessageBoxOverlay.Bind(button, action);
}
