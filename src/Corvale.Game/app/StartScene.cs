using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.App;

/// <summary>The start scene: the start-up object and the build switches.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build()
    {
        // The start-up object comes first: its creation makes the event bus that everything after it subscribes to.
        new SceneObject(nameof(GameEnter)).AddComponent<GameEnter>();
        new SceneObject(nameof(GameConfig)).AddComponent<GameConfig>();

        // The analytics bridge subscribes to the bus made just above and sends the first funnel step.
        new SceneObject(nameof(OSDKAnalysers)).AddComponent<OSDKAnalysers>();

        // The sound sources hang under this object for the whole run, across every later scene load.
        SceneObject.DontDestroyOnLoad(new SceneObject("Audio"));

        // The world scenes and the dances are built under this root and filmed by its camera, which the scene module takes.
        var root = new SceneObject("SceneRoot");
        new SceneObject("SceneCamera") { Tag = Camera.MainCameraTag }.Transform.SetParent(root.Transform, false);
        SceneObject.DontDestroyOnLoad(root);
    }

    /// <summary>
    /// Starts on threads of their own what the first picture waits for and needs no window: the layout-bound types,
    /// the shared atlases and font, and the first use of the web client and of the package configuration's reader (the version
    /// check asks for the package info in the first frame). The executable calls this before it opens the window,
    /// which takes a good part of the start.
    /// </summary>
    public static void PrepareAhead()
    {
        ILayoutBound.PrepareInBackground();
        SharedUiAssets.ReadAtlasesAhead(CommonAtlasLoader.CommonAtlasName, CommonTwoAtlasLoader.CommonTwoAtlasName);
        SharedUiAssets.LoadFontAhead(CommonFontLoader.CommonFontName);
        new Thread(static () =>
        {
            _ = WebRequest.SharedClient;
            _ = PackageConfig.Parse("{}");
        })
        { IsBackground = true, Name = "Start-up warm-up" }.Start();
    }

    /// <summary>
    /// The real start-up road: the version check is the gate (before-login picture, package info, patch window,
    /// tables). The bundle loader and downloader are pumped every frame by GameEnter's default frame hooks.
    /// </summary>
    public static void WireStartup()
    {
        GameEnter.StartupGate = new VersionControl(new VersionGateHost());
        BundleDownloader.SendClientEvent = static step => OSDKAnalysers.Singleton?.SendClientEvent(step);

        // The loader's question when a bundle cannot be had (a sound, or one found damaged): the app's own box, which
        // needs no bundle of its own.
        AssetRequest.ShowRetryBox = static (text, retry) => UI_SystemMessageBoxWnd.Show("", text, retry, Application.Quit);
        OSDKAnalysers.RoleSource = AnalyticsRoleSource.Current;
        ClientDance.RunningDance = static () => AppInterface.DanceModule?.Dance?.DanceParam is { } p ? (p.danceMode, p.diffLevel, p.musicID) : null;
        OtherModule.StartHooks.Add(World.GeneralCharacterData.StartHook);
        UIModule.IsSelfRole = static id => AppInterface.ClientHub?.CPlayer.IsSelf(id) == true;
    }
}
