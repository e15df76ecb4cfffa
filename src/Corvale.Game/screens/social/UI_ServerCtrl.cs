using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The login window's main panel: the current server, Play, the server choice, switch account, language, sound
/// and repair. Play asks the selected server's permission first; a refusal fetches the package info once more,
/// because a maintenance may have ended since start-up.
/// </summary>
public sealed partial class UI_ServerCtrl : Behaviour, ILayoutBound
{
    [Link] public SceneObject? btnPlay { get; private set; }
    [Link] public SceneObject? btnSelectServer { get; private set; }
    [Link] public SceneObject? btnSwitchAccount { get; private set; }
    [Link] public SceneObject? btnRepairClient { get; private set; }
    [Link] public SceneObject? btnSound { get; private set; }
    [Link] public SceneObject? btnLanguage { get; private set; }
    [Link] public UiLabel? labServerName { get; private set; }
    [Link] public UiSprite? spriteServerState { get; private set; }
    [Link] public SceneObject? serverInfoRoot { get; private set; }
    [Link] public UiToggle? toggleUserAgreement { get; private set; }

    /// <summary>The language list: one button per language, named by its index, under this object.</summary>
    [Link] public UI_CommonLabelDropDwon? languageCtrl { get; private set; }

    public readonly Dictionary<int, string> allLanguage = [];

    private EventHandler<GameEventArgs>? onSdkLogin;
    private bool refetching;

    public ClientServer? CServer => AppInterface.ClientHub?.CServer;

    public ClientLogin? CLogin => AppInterface.ClientHub?.CLogin;

    /// <summary>Whether a package-info fetch of a Play press is still out.</summary>
    public bool IsRefetching => refetching;

    protected override void Awake()
    {
        Bind(btnPlay, OnPlayClick);
        Bind(btnSelectServer, OnSelectServerClick);
        Bind(btnSwitchAccount, OnSwitchAccountClick);
        Bind(btnRepairClient, OnRepairClientClick);
        Bind(btnSound, OnSoundClick);
        Bind(btnLanguage, OnLanguageClick);
        for (var i = 0; i < 5; i++)
        {
            allLanguage[i] = LanguageSetting.GetName(i);
        }

        if (AppInterface.EventModule is { } bus)
        {
            bus.Subscribe(SDKLoginSucEventArgs.EventId, onSdkLogin = OnSDKLoginSuc);
        }

        if (GameConfig.UseSDK)
        {
            ChangeSDKLoginState(false);
        }
    }

    protected override void OnEnable() => ShowSelectServer();

    protected override void OnDestroy()
    {
        if (onSdkLogin is not null)
        {
            AppInterface.EventModule?.Unsubscribe(SDKLoginSucEventArgs.EventId, onSdkLogin);
            onSdkLogin = null;
        }
    }

    public void SetState(bool state) => SceneObject.SetActive(state);

    /// <summary>Shows the selected server's name and state; nothing when there is none.</summary>
    public void ShowSelectServer()
    {
        if (CServer?.GetSelectServer() is not { } server)
        {
            return;
        }

        if (labServerName is not null)
        {
            labServerName.Text = server.name;
        }

        UI_Cell_Server.SetSprite(spriteServerState, UI_Cell_Server.StateSprite(server.serverStatus));
    }

    public void SetButtonState(bool isShow) => serverInfoRoot?.SetActive(isShow);

    /// <summary>Shows or hides the server choice group and the switch-account button (account-SDK builds hide them until the SDK login).</summary>
    public void ChangeSDKLoginState(bool isShow)
    {
        btnSelectServer?.Transform.Parent?.SceneObject.SetActive(isShow);
        btnSwitchAccount?.SetActive(isShow);
    }

    private void OnSDKLoginSuc(object? sender, GameEventArgs e) => ChangeSDKLoginState(true);

    public void OnPlayClick()
    {
        if (!GameConfig.UseSDK)
        {
            if (toggleUserAgreement is { Value: false })
            {
                UIMessageMgr.ShowMessageTips(Localization.Get(LoginTexts.AgreeFirst));
                return;
            }

            if (CLogin?.GetSaveAccount() is not null)
            {
                CheckCanLogin();
            }
            else
            {
                UI_LoginWnd.ChangeState(LoginWndState.NoCount);
            }

            return;
        }

        if (ClientLogin.IsSDKLogin)
        {
            CheckCanLogin();
        }
        else
        {
            SDKManager.Ensure().Login();
        }

        OSDKAnalysers.Singleton?.SendClientEvent(ClientEventType.e1006);
    }

    /// <summary>
    /// Starts the login when the selected server allows it; otherwise fetches the package info once, takes its
    /// server list and asks again. A press while that fetch is out starts no second one.
    /// </summary>
    public void CheckCanLogin()
    {
        var servers = CServer;
        if (servers is null)
        {
            return;
        }

        if (servers.CanLogin(servers.GetSelectServer()))
        {
            StartLogin();
            return;
        }

        if (refetching)
        {
            return;
        }

        var info = PackageConfig.Singleton.currentPackageInfo;
        if (info is null)
        {
            UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(LoginTexts.Maintenance), null);
            return;
        }

        refetching = true;
        WebServer.instance.GetDataByUrl(info.TxtFtpServer + info.assetPath, request =>
        {
            refetching = false;
            if (IsDestroyed)
            {
                return;
            }

            var list = string.IsNullOrEmpty(request.Error) ? PackageInfo.ServerListText(request.Text) : null;
            if (list is null)
            {
                Log.Warning($"The package info could not be fetched again or has no server list ({request.Error}).");
                UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(LoginTexts.Maintenance), null);
                return;
            }

            servers.UpdateData(list);
            ShowSelectServer();
            if (servers.CanLogin(servers.GetSelectServer()))
            {
                StartLogin();
            }
            else
            {
                UIMessageMgr.ShowMessageBoxOnlyOK(Localization.Get(LoginTexts.Maintenance), null);
            }
        });
    }

    private void StartLogin() => AppInterface.EventModule?.FireNow(this, StartLoginEventArgs.Create());

    public void OnSelectServerClick() => UI_LoginWnd.ChangeState(LoginWndState.ChangeServer);

    public void OnSwitchAccountClick()
    {
        if (GameConfig.UseSDK)
        {
            SDKManager.Ensure().SwitchAccount();
        }
        else
        {
            UI_LoginWnd.ChangeState(LoginWndState.ChangeCount);
        }
    }

    public void OnSoundClick()
    {
        if (AudioManager.Instance.BgmAudioSource is { isPlaying: true })
        {
            AudioManager.Instance.PauseBGM();
        }
        else
        {
            AudioManager.Instance.RePlayBGM();
        }
    }

    public void OnRepairClientClick() =>
        UIMessageMgr.ShowMessageBoxOKCancel(Localization.Get(LoginTexts.RepairAsk), static () =>
        {
            BundleDownloader.ClearAssetBundleCache();
            Application.Quit();
        }, null);

    /// <summary>
    /// The language list, the language last shown or chosen marked; a choice reaches the login window. The names
    /// are read again here: the panel is made while the texts may still be loading, and the list's entries are made
    /// from the names at its first showing.
    /// </summary>
    public void OnLanguageClick()
    {
        for (var i = 0; i < 5; i++)
        {
            allLanguage[i] = LanguageSetting.GetName(i);
        }

        languageCtrl?.Show(allLanguage, UI_LoginWnd.LastLanguageIndex, UIFlag.ui_login);
    }

    internal static void Bind(SceneObject? button, Action action)
    {
        if (button is not null)
        {
            UiEventListener.Get(button).ClickHandler = _ => action();
        }
    }
}
