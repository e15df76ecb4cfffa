using Corvale.Game.Resources;

namespace Corvale.Game.Ui;

/// <summary>
/// What the game's windows need before the first layout loads: the UI root with its panel and camera, the game's
/// components in the layout registry, the layout kind in the bundle decoders, and the shared atlas and font.
/// </summary>
public static class GameUi
{
    public const string RootPath = "UIRoot";
    public const string PanelPath = "UIRoot/Panel";
    public const string CameraPath = "UIRoot/UICamera";

    private static bool _typesRegistered;

    public static void EnsureReady()
    {
        RegisterTypes();
        EnsureRoot();
        CommonAtlasLoader.Initialize();
        CommonTwoAtlasLoader.Initialize();
        CommonFontLoader.Initialize();
        if (EngineLoop.HasCurrent)
        {
            UIPanelRenderQueue.Install(EngineLoop.Current);
        }
    }

    /// <summary>The UI root, made (and kept across scene loads) when there is none.</summary>
    public static UiRoot EnsureRoot()
    {
        if (SceneObject.FindByName(RootPath)?.GetComponent<UiRoot>() is { } existing)
        {
            return existing;
        }

        var root = UiRoot.Create(RootPath);

        // Both fits: the design stays whole on screen whatever the window's shape, also after a resize.
        root.FitWidth = true;
        root.FitHeight = true;
        SceneObject.DontDestroyOnLoad(root.SceneObject);
        return root;
    }

    public static void RegisterTypes()
    {
        if (_typesRegistered)
        {
            return;
        }

        _typesRegistered = true;
        UILayoutAsset.RegisterDecoder();
        ILayoutBound.RegisterAll(LayoutRegistry.Default);
    }
}
