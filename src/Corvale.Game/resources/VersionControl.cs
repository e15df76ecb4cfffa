using System.Text.Json;
using Corvale.Game.Kernel;

namespace Corvale.Game.Resources;

/// <summary>
/// The start-up gate: fetches the package info, checks that this app version may run, runs the patch window
/// when hot patching is on, loads the tables and then continues. Every way it can stop ends in a message the
/// player sees, with a way to try again.
/// </summary>
public sealed class VersionControl(IVersionGateHost host) : IDownloadBundleHandler, IStartupGate
{
    public const string PackageInfoFailedText = "Cannot reach the resource server. Please check the network and try again.";
    public const string PackageInfoBrokenText = "The resource server sent unreadable start-up data. Please try again later.";
    public const string VersionNotAllowedText = "This version of the game can no longer be used. Please install the latest version.";
    public const string NoEditionText = "This build has no server configuration and cannot start.";
    public const string ConfigFailedText = "Some game data could not be loaded. Press Retry to download it again.";
    public const string ConfigFailedBuiltInText = "Some game data of this installation is damaged. Please reinstall the game.";

    private Action? checkComplete;
    private bool _done;

    /// <summary>Starts the gate; <paramref name="callback"/> runs once when it has passed.</summary>
    public void GetPackageInfo(Action callback)
    {
        checkComplete = callback;
        host.ShowBeforeLogin();
        RequestPackageInfo();
    }

    public void CheckHotPatching()
    {
        if (host.HotPatching)
        {
            host.ShowPatchWindow(this, BundleDownloader.DownloadStyle.DownloadPartial);
        }
        else
        {
            OnFinished();
        }
    }

    public void OnFinished()
    {
        var hotPatching = host.HotPatching;
        host.LoadAllConfig(
            () =>
            {
                if (hotPatching)
                {
                    host.FireGameLoadConfig();
                }

                Complete();
            },
            error =>
            {
                // One message with a way out: Retry loads again, and a table that failed is downloaded again first.
                Log.Error("Load config failed: " + error);
                host.ShowGateMessage((host.HotPatching ? ConfigFailedText : ConfigFailedBuiltInText) + "\n" + error, OnFinished);
            });
    }

    public void OnCancel() => host.Quit();

    /// <summary>The package-info address: text server + asset path + "?" + a stamp that differs on every start.</summary>
    public static string PackageInfoUrl(PackageInfo info) => info.TxtFtpServer + info.assetPath + "?" + BundleDownloader.CacheBuster();

    private void RequestPackageInfo()
    {
        var info = PackageConfig.Singleton.currentPackageInfo;
        if (info is null)
        {
            Log.Error($"No package configuration for edition {PackageConfig.BuildEdition}");
            host.ShowGateMessage(NoEditionText, RequestPackageInfo);
            return;
        }

        WebServer.instance.GetDataByUrl(PackageInfoUrl(info), request =>
        {
            if (!string.IsNullOrEmpty(request.Error))
            {
                host.ShowGateMessage(PackageInfoFailedText + "\n Error:" + request.Error, RequestPackageInfo);
                return;
            }

            try
            {
                info.InitWebPackageInfo(request.Text);
            }
            catch (Exception e) when (e is JsonException or InvalidOperationException)
            {
                Log.Error("Package info unreadable: " + e.Message);
                host.ShowGateMessage(PackageInfoBrokenText, RequestPackageInfo);
                return;
            }

            if (!info.SameVersion())
            {
                Log.Error($"App version {Application.Version} is not allowed by the package info");
                host.ShowGateMessage(VersionNotAllowedText, RequestPackageInfo);
                return;
            }

            CheckHotPatching();
        });
    }

    private void Complete()
    {
        if (_done)
        {
            return;
        }

        _done = true;
        checkComplete?.Invoke();
    }
}
