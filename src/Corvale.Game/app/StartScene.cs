namespace Corvale.Game;

/// <summary>The start scene: the start-up object and the build switches.</summary>
public static class StartScene
{
    public const string Name = "Start";

    public static void Build()
    {
        // The start-up object comes first: its creation makes the event bus that everything after it subscribes to.
        new SceneObject(nameof(GameEnter)).AddComponent<GameEnter>();
        new SceneObject(nameof(GameConfig)).AddComponent<GameConfig>();
    }

    /// <summary>
    /// The real start-up road: the version check is the gate (before-login picture, package info, patch window,
    /// tables), and the bundle loader and downloader are pumped every frame from the first one on.
    /// </summary>
    public static void WireStartup()
    {
        GameEnter.StartupGate = new VersionControl(new VersionGateHost());
        if (!GameEnter.FrameHooks.Contains(PumpBundles))
        {
            GameEnter.FrameHooks.Add(PumpBundles);
        }
    }

    private static void PumpBundles()
    {
        BundleLoader.Instance.Update();
        BundleDownloader.Instance.Update();
    }
}
