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

    static UIModule() => ResettableState.Register(static () => MinAsp = 1.5f);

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

    public void Update()
    {
        LittleRedPointManager.Singleton.Update();
        UIBackKey.Update(EngineLoop.Current.Input);
    }

    public void LateUpdate()
    {
    }
}
