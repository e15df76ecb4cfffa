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

        // The sound sources hang under this object for the whole run, across every later scene load.
        SceneObject.DontDestroyOnLoad(new SceneObject("Audio"));
    }

    /// <summary>
    /// The real start-up road: the version check is the gate (before-login picture, package info, patch window,
    /// tables), and the bundle loader and downloader are pumped every frame from the first one on.
    /// </summary>
    public static void WireStartup()
    {
        GameEnter.StartupGate = new VersionControl(new VersionGateHost());
        ConfigManager.AssetLoader ??= LoadTableBytes;
        if (!GameEnter.FrameHooks.Contains(PumpBundles))
        {
            GameEnter.FrameHooks.Add(PumpBundles);
        }
    }

    /// <summary>Table bytes from bundle "data/t_name.u" through the bundle loader; the bundle is let go once read.</summary>
    private static void LoadTableBytes(string bundlePath, string assetName, Action<byte[]?> onLoaded)
    {
        BundleLoader.Instance.LoadAssetBundle(bundlePath, request =>
        {
            byte[]? bytes = request?.Load(assetName) switch
            {
                DataAsset data => System.Text.Encoding.UTF8.GetBytes(data.Json),
                TextAsset text => text.Bytes,
                BytesAsset raw => raw.Bytes,
                _ => null,
            };
            if (request is not null)
            {
                BundleLoader.Instance.DeleteAssetBundle(request);
            }

            onLoaded(bytes);
        }, false, false);
    }

    private static void PumpBundles()
    {
        BundleLoader.Instance.Update();
        BundleDownloader.Instance.Update();
    }
}
