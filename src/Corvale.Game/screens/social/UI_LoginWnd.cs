using System.Collections;
using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Resources;
using Corvale.Game.Sdk;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The first window of the game: the current server and Play, the account login and registration forms and the
/// server list, one panel each; <see cref="LoginWndState"/> decides which are shown. All state lives in the
/// client managers; the window reads them, starts requests and answers their events.
/// </summary>
public sealed partial class UI_LoginWnd : UIPanelBase, ILayoutBound
{
    public const string LoginBgm = "20029tringtring";
    public const string LanguagePreferenceKey = "Tovani_Language";

    private static int lastLanguageIndex = -1;

    static UI_LoginWnd() => ResettableState.Register(static () => lastLanguageIndex = -1);

    [Link] public UI_RegisterCtrl? registerCtrl { get; private set; }
    [Link] public UI_ServerCtrl? serverCtrl { get; private set; }
    [Link] public UI_LoginCtrl? loginCtrl { get; private set; }
    [Link] public UI_SelectServerCtrl? selectServerCtrl { get; private set; }
    [Link] public SceneObject? effectRoot { get; private set; }
    [Link] public UiLabel? labVersion { get; private set; }
    [Link] public UiLabel? labAssetVersion { get; private set; }

    public ClientLogin? CLogin;

    private EventHandler<GameEventArgs>? onState;
    private EventHandler<GameEventArgs>? onLogin;
    private EventHandler<GameEventArgs>? onCreateAccount;
    private EventHandler<GameEventArgs>? onRequireRole;
    private EventHandler<GameEventArgs>? onCreateRole;
    private EventHandler<GameEventArgs>? onButtonState;
    private EventHandler<GameEventArgs>? onStartLogin;
    private EventHandler<GameEventArgs>? onDropDown;
    private Action? onTexts;
    private string? assetVersion;

    /// <summary>The language index last shown or chosen, for the whole run (-1 before the first show).</summary>
    public static int LastLanguageIndex => lastLanguageIndex;

    /// <summary>The state the panels show.</summary>
    public LoginWndState State { get; private set; } = LoginWndState.Main;

    /// <summary>Fires a state change for whoever shows the login window.</summary>
    public static void ChangeState(LoginWndState state) =>
        AppInterface.EventModule?.FireNow(null, ChangeLoginStateEventArgs.Create((byte)state));

    /// <summary>The shown panel's own way back: the login panel's close, the server list's close, the registration's cancel.</summary>
    public override SceneObject? BackButton => State switch
    {
        LoginWndState.NoCount or LoginWndState.ChangeCount => loginCtrl?.btnClose,
        LoginWndState.ChangeServer => selectServerCtrl?.btnClose,
        LoginWndState.Regist => registerCtrl?.btnCancelRegister,
        _ => null,
    };

    protected override void SetWndFlag() => m_UIID = UIFlag.ui_login;

    protected override void InitWndOnAwake() => CLogin = AppInterface.ClientHub?.CLogin;

    public override void OnShowWnd(UIWndData wndData)
    {
        base.OnShowWnd(wndData);
        ReadyShow = false;
        if (UIRoutineHost.uiRoutineHost is { } host)
        {
            host.StartRoutine(ShowRoutine());
        }
        else
        {
            ReadyShow = true;
        }
    }

    private IEnumerator ShowRoutine()
    {
        if (CLogin?.GetSaveAccount() is { } saved)
        {
            loginCtrl?.UpdateAccountData(saved);
        }

        yield return null;
        if (IsDestroyed)
        {
            yield break;
        }

        ShowVersions();
        BundleDownloader.ReadLocalVersion(version =>
        {
            if (!IsDestroyed)
            {
                assetVersion = version.Trim();
                ShowVersions();
            }
        });
        ReadyShow = true;
        lastLanguageIndex = (int)LanguageSetting.CurrentLanguage;
    }

    /// <summary>
    /// Writes the two version labels in the texts as they are now. They are formatted here, not by a label of their
    /// own, so they are written again when the texts change (texts repaired after the window showed).
    /// </summary>
    private void ShowVersions()
    {
        if (labVersion is not null)
        {
            labVersion.Text = LoginTexts.Format(LoginTexts.Version, Application.Version);
        }

        if (labAssetVersion is not null && assetVersion is not null)
        {
            labAssetVersion.Text = LoginTexts.Format(LoginTexts.AssetVersion, assetVersion);
        }
    }

    public override void OnReadShow()
    {
        // The music channel takes no loop from a play, so the login music would end after one pass and leave the
        // screen silent; the source loops until the window hides.
        AudioManager.Instance.PlayAudio(LoginBgm, AudioChannel.BGM, null, true);
        if (AudioManager.Instance.BgmAudioSource is { } bgm)
        {
            bgm.loop = true;
        }
        if (GameConfig.UseSDK)
        {
            SDKManager.Ensure().Login();
        }
    }

    public override void OnHideWnd()
    {
        base.OnHideWnd();
        if (AudioManager.Instance.BgmAudioSource is { } bgm)
        {
            bgm.loop = false;
        }
    }

    protected override void RegisterMessage()
    {
        var bus = AppInterface.EventModule;
        if (bus is null)
        {
            return;
        }

        bus.Subscribe(ChangeLoginStateEventArgs.EventId, onState = OnLoginStateChange);
        bus.Subscribe(LoginResEventArgs.EventId, onLogin = LoginResultHandle);
        bus.Subscribe(CreateAccountResEventArgs.EventId, onCreateAccount = CreateAccountResultHandle);
        bus.Subscribe(RequireCreateRoleResEventArgs.EventId, onRequireRole = RequireCreateRole);
        bus.Subscribe(CreateRoleResEventArgs.EventId, onCreateRole = CanEnterHandle);
        bus.Subscribe(RefreshLoginButtonStateEventArgs.EventId, onButtonState = RefreshLoginBtnState);
        bus.Subscribe(StartLoginEventArgs.EventId, onStartLogin = OnStartLogin);
        bus.Subscribe(UIDropDwonSelectEventArgs.EventId, onDropDown = OnDropDwonSelect);
        Localization.Changed += onTexts = ShowVersions;
    }

    protected override void RemoveMessage()
    {
        var bus = AppInterface.EventModule;
        if (bus is null || onState is null)
        {
            return;
        }

        bus.Unsubscribe(ChangeLoginStateEventArgs.EventId, onState);
        bus.Unsubscribe(LoginResEventArgs.EventId, onLogin!);
        bus.Unsubscribe(CreateAccountResEventArgs.EventId, onCreateAccount!);
        bus.Unsubscribe(RequireCreateRoleResEventArgs.EventId, onRequireRole!);
        bus.Unsubscribe(CreateRoleResEventArgs.EventId, onCreateRole!);
        bus.Unsubscribe(RefreshLoginButtonStateEventArgs.EventId, onButtonState!);
        bus.Unsubscribe(StartLoginEventArgs.EventId, onStartLogin!);
        bus.Unsubscribe(UIDropDwonSelectEventArgs.EventId, onDropDown!);
        Localization.Changed -= onTexts;
        onState = null;
    }

    private void OnLoginStateChange(object? sender, GameEventArgs e)
    {
        if (e is ChangeLoginStateEventArgs change)
        {
            ApplyState(change.LoginState);
        }
    }

    /// <summary>Shows the panels of a state; a value that is no state changes nothing.</summary>
    public void ApplyState(byte value)
    {
        if (!Enum.IsDefined((LoginWndState)value))
        {
            return;
        }

        var state = (LoginWndState)value;
        State = state;
        serverCtrl?.SetState(state is LoginWndState.Main or LoginWndState.NoCount);
        loginCtrl?.SetState(state is LoginWndState.NoCount or LoginWndState.ChangeCount);
        registerCtrl?.SetState(state == LoginWndState.Regist);
        selectServerCtrl?.SetState(state == LoginWndState.ChangeServer);
    }

    private void LoginResultHandle(object? sender, GameEventArgs e)
    {
        if (e is not LoginResEventArgs res)
        {
            return;
        }

        if (res.Code == 0)
        {
            UIMessageMgr.ShowLoadingWnd(0, false);
        }
        else
        {
            UIMessageMgr.ShowMessageTips(LoginTexts.Code(res.Code));
        }
    }

    private void CreateAccountResultHandle(object? sender, GameEventArgs e)
    {
        if (e is not CreateAccountResEventArgs res)
        {
            return;
        }

        if (!res.IsCreateSuc)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(res.StrError));
            return;
        }

        ChangeState(LoginWndState.ChangeCount);
        if (registerCtrl is not null)
        {
            loginCtrl?.UpdateAccountData(registerCtrl.RegisterAccount, registerCtrl.RegisterPassword);
        }
    }

    private void RequireCreateRole(object? sender, GameEventArgs e)
    {
        UIMessageMgr.HideLoadingWnd();
        UIManager.ShowUISync(UIFlag.ui_create_role, UIFlag.ui_login, null, UIFlag.ui_login);
    }

    private void CanEnterHandle(object? sender, GameEventArgs e)
    {
        Close();
        // The start-up picture has stood behind the login window; the scene comes in its place.
        UI_BeforeLoginWnd.Destroy();
        UIMessageMgr.ShowLoadingWnd(100, false);
    }

    private void RefreshLoginBtnState(object? sender, GameEventArgs e)
    {
        if (e is RefreshLoginButtonStateEventArgs refresh)
        {
            serverCtrl?.SetButtonState(refresh.IsShow);
        }
    }

    private void OnStartLogin(object? sender, GameEventArgs e) => loginCtrl?.BeginLogin(sender, e);

    private void OnDropDwonSelect(object? sender, GameEventArgs e)
    {
        if (e is not UIDropDwonSelectEventArgs pick || pick.FlagBit != (byte)UIFlag.ui_login)
        {
            return;
        }

        SelectLanguage(pick.Index);
    }

    /// <summary>Stores a new interface language for the next start; the running game keeps its language.</summary>
    public static void SelectLanguage(int index)
    {
        if (index == lastLanguageIndex || index is < 0 or > 4)
        {
            return;
        }

        lastLanguageIndex = index;
        Preferences.Shared.SetString(LanguagePreferenceKey, LanguageSetting.GetLanguageByIndex(index).ToString());
        Preferences.Shared.Save();
        UIMessageMgr.ShowMessageTips(Localization.Get(LoginTexts.LanguageSet));
    }
}
