namespace Corvale.Game.Kernel;

/// <summary>
/// The start scene's build switches. The values come with the scene; code only reads them.
/// </summary>
public sealed class GameConfig : Behaviour
{
    private static GameConfig? s_Instance;

    static GameConfig() => ResettableState.Register(static () => s_Instance = null);

    public bool hotPatching = true;
    public bool useSDK;
    public PackageEnum m_packageEnum = PackageEnum.Develop;
    public bool openNoviceGuide;
    public bool openSkipNoviceGUI;
    public bool useLocalAsset;

    /// <summary>The switches object of the loaded scenes, or null when there is none.</summary>
    public static GameConfig? Instance
    {
        get
        {
            if (s_Instance is { IsDestroyed: false })
            {
                return s_Instance;
            }

            s_Instance = EngineLoop.HasCurrent ? SceneObject.FindObjectOfType<GameConfig>() : null;
            return s_Instance;
        }
    }

    /// <summary>Whether the patch step runs and bundles come from the cache; true when the scene has no switches.</summary>
    public static bool HotPatching => Instance?.hotPatching ?? true;

    /// <summary>Whether logins go through the account SDK; false when the scene has no switches (the desktop has no SDK).</summary>
    public static bool UseSDK => Instance?.useSDK ?? false;

    public static PackageEnum PackageEnum => Required.m_packageEnum;

    public static bool OpenNoviceGuide => Required.openNoviceGuide;

    public static bool OpenSkipNoviceGUI => Required.openSkipNoviceGUI;

    public static bool UseLocalAsset => Required.useLocalAsset;

    private static GameConfig Required =>
        Instance ?? throw new InvalidOperationException("The start scene has no GameConfig object.");

    protected override void OnDestroy()
    {
        if (s_Instance == this)
        {
            s_Instance = null;
        }
    }
}
