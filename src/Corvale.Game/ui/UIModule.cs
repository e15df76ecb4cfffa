using Corvale.Game.Kernel;
using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// The UI module. Its start loads the shared atlases and font, fits the UI root to the screen, loads the message
/// overlays and opens the login window.
/// </summary>
public sealed class UIModule : IModule, IUIModule
{
    /// <summary>Screens narrower than this width / height ratio fit the UI to the width.</summary>
    public static float MinAsp = 1.5f;

    static UIModule() => ResettableState.Register(static () => (MinAsp, IsSelfRole) = (1.5f, static _ => false));

    /// <summary>Whether a role id is the player's own; the start-up points it at the player manager.</summary>
    public static Func<uint, bool> IsSelfRole { get; set; } = static _ => false;

    public UiCamera? CurrentUICamera { get; private set; }

    public UIBillboardManager BillboardManager { get; } = new();

    public void Start()
    {
        GameUi.RegisterTypes();
        var root = GameUi.EnsureRoot();
        CommonAtlasLoader.Initialize();
        CommonTwoAtlasLoader.Initialize();
        CommonFontLoader.Initialize();

        CurrentUICamera = SceneObject.FindByName(GameUi.CameraPath)?.GetComponent<UiCamera>();
        FitScreen(root);
        BillboardManager.Init();

        UIManager.LoadMsgUI();
        UIManager.ShowUISync(UIFlag.ui_login, null);
    }

    /// <summary>Below <see cref="MinAsp"/> the root fits the width and not the height; otherwise it keeps its settings.</summary>
    public static void FitScreen(UiRoot root)
    {
        var (w, h) = root.ScreenSize;
        if (w / (float)h < MinAsp)
        {
            root.FitWidth = true;
            root.FitHeight = false;
        }
    }

    /// <summary>The own profile for the own role (or when told so); another player's profile, laid out in the own one's package, for any other role but 0.</summary>
    public void ShowPlayerInfoUI(uint roleID, bool isSelf)
    {
        if (isSelf || IsSelfRole(roleID))
        {
            UIManager.ShowUISync(UIFlag.ui_player_info, null);
        }
        else if (roleID != 0)
        {
            UIManager.ShowUISync(UIFlag.ui_player_info, UIFlag.ui_other_player_info, UIFlag.none, false, roleID, UIFlag.none);
        }
    }

    public void Update()
    {
        LittleRedPointManager.Singleton.Update();
        UIBackKey.Update(EngineLoop.Current.Input);
    }

    public void LateUpdate()
    {
    }
}
