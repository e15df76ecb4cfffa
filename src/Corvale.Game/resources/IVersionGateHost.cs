namespace Corvale.Game.Resources;

/// <summary>
/// What the start-up gate needs from the windows, the table loader and the analytics bridge, which live
/// elsewhere in the client. The gate itself only decides what happens next.
/// </summary>
public interface IVersionGateHost
{
    /// <summary>The build's hot-patching switch.</summary>
    bool HotPatching { get; }

    /// <summary>Places the before-login window.</summary>
    void ShowBeforeLogin();

    /// <summary>Opens the patch window, which runs the check and download and then calls the handler.</summary>
    void ShowPatchWindow(IDownloadBundleHandler handler, BundleDownloader.DownloadStyle style);

    /// <summary>Shows the player why start-up cannot go on; <paramref name="retry"/> runs when they choose to try again.</summary>
    void ShowGateMessage(string message, Action retry);

    /// <summary>Loads every configuration table; exactly one of the callbacks runs.</summary>
    void LoadAllConfig(Action onLoaded, Action<string> onFailed);

    /// <summary>Reports that the tables have loaded (queued analytics event).</summary>
    void FireGameLoadConfig();

    void Quit();
}
