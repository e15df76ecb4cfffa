using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Screens.Social;
using Corvale.Game.Ui;

namespace Corvale.Game.App;

/// <summary>
/// The start-up gate's windows and services: the before-login picture, the patch window, the free-standing box
/// for start-up problems (the message overlays do not exist yet), the table loader and quitting.
/// </summary>
public sealed class VersionGateHost : IVersionGateHost
{
    public bool HotPatching => GameConfig.HotPatching;

    public void ShowBeforeLogin() => UI_BeforeLoginWnd.Create();

    public void ShowPatchWindow(IDownloadBundleHandler handler, BundleDownloader.DownloadStyle style) =>
        UI_DownloadBundleWnd.Show(handler, style);

    public void ShowGateMessage(string message, Action retry) =>
        UI_SystemMessageBoxWnd.Show("", message, retry, Application.Quit);

    public void LoadAllConfig(Action onLoaded, Action<string> onFailed) => ConfigManager.LoadAllConfig(onLoaded, onFailed);

    public void FireGameLoadConfig() => AppInterface.EventModule?.Fire(null, Analysers_OnGameLoadConfigEventArgs.Create());

    public void Quit() => Application.Quit();
}
