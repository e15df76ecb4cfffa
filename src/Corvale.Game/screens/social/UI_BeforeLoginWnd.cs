using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>The first picture on screen, shown while start-up fetches the package info; the game never removes it.</summary>
public sealed partial class UI_BeforeLoginWnd : Behaviour, ILayoutBound
{
    public const string LayoutName = "ui_before_login";

    private static UI_BeforeLoginWnd? s_instance;

    static UI_BeforeLoginWnd() => ResettableState.Register(static () => s_instance = null);

    [Link] public UiTexture? m_background { get; private set; }
    public ImageAssetItem? m_ImageAsset;

    public static UI_BeforeLoginWnd? Instance => s_instance is { IsDestroyed: false } ? s_instance : null;

    public static void Create()
    {
        GameUi.EnsureReady();
        var panel = SceneObject.FindByName(GameUi.PanelPath);
        BuiltInLayouts.Instantiate(LayoutName, panel?.Transform);
    }

    public static void Destroy()
    {
        if (Instance is { } wnd)
        {
            SceneObject.Destroy(wnd.SceneObject);
        }
    }

    protected override void Start()
    {
        s_instance = this;
        if (Transform.ChildCount > 0)
        {
            Transform.GetChild(0).SceneObject.SetActive(false);
        }

        // The picture stays for the whole run, but a loaded world scene is drawn below the windows: the picture
        // would cover it, so it is hidden (not removed) once a scene has loaded.
        AppInterface.EventModule?.Subscribe(Corvale.Game.Kernel.Events.OnSceneChangedEventArgs.EventID, onSceneChanged = (_, _) => SceneObject.SetActive(false));
    }

    private EventHandler<GameEventArgs>? onSceneChanged;

    protected override void OnDestroy()
    {
        if (onSceneChanged is not null)
        {
            AppInterface.EventModule?.Unsubscribe(Corvale.Game.Kernel.Events.OnSceneChangedEventArgs.EventID, onSceneChanged);
            onSceneChanged = null;
        }

        if (m_background is not null)
        {
            m_background.MainTexture = 0;
        }

        m_ImageAsset?.Destroy();
        m_ImageAsset = null;
        if (ReferenceEquals(s_instance, this))
        {
            s_instance = null;
        }
    }
}
