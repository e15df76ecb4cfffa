using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The account-login panel. A saved account fills the password field with a stand-in, never with a password
/// (only its digest is saved): left untouched, the login sends the saved digest; typed over, the typed password.
/// </summary>
public sealed partial class UI_LoginCtrl : Behaviour, ILayoutBound
{
    /// <summary>What the password field holds for a saved account: private-use characters nobody types.</summary>
    public static readonly string SavedPasswordStandIn = new('\uE000', 8);

    [Link] public UiInput? inputLoginAccount { get; private set; }
    [Link] public UiInput? inputLoginPassword { get; private set; }
    [Link] public SceneObject? btnTovaniLogin { get; private set; }
    [Link] public SceneObject? btnTovaniRegister { get; private set; }
    [Link] public SceneObject? btnClose { get; private set; }
    [Link] public SceneObject? btnMoreAccount { get; private set; }
    [Link] public SceneObject? nodeAccount { get; private set; }
    [Link] public SceneObject? accountList { get; private set; }

    private ServerConnectAttempt? connectAttempt;

    public ClientLogin? CLogin => AppInterface.ClientHub?.CLogin;

    public ClientServer? CServer => AppInterface.ClientHub?.CServer;

    public ClientConnent? CConnent => AppInterface.ClientHub?.CConnent;

    /// <summary>Whether a connection attempt of this panel is still out.</summary>
    public bool IsConnecting => Attempt.IsConnecting;

    private ServerConnectAttempt Attempt => connectAttempt ??= new ServerConnectAttempt(OnConnentCallBack);

    protected override void Awake()
    {
        UI_ServerCtrl.Bind(btnTovaniLogin, OnTovaniLoginClick);
        UI_ServerCtrl.Bind(btnTovaniRegister, OnTovaniRegisterClick);
        UI_ServerCtrl.Bind(btnClose, OnCloseClick);
        UI_ServerCtrl.Bind(btnMoreAccount, OnMoreAccountClick);
    }

    protected override void OnEnable() => accountList?.SetActive(CLogin?.GetSaveAccountList().Count > 1);

    protected override void OnDestroy() => DropConnectHandler();

    public void SetState(bool state) => SceneObject.SetActive(state);

    /// <summary>Fills the inputs with a saved account: its name, and the stand-in for its saved password.</summary>
    public void UpdateAccountData(Account saved) => UpdateAccountData(saved.name, SavedPasswordStandIn);

    public void UpdateAccountData(string account, string password)
    {
        if (inputLoginAccount is not null)
        {
            inputLoginAccount.Value = account ?? "";
        }

        if (inputLoginPassword is not null)
        {
            inputLoginPassword.Value = password ?? "";
        }
    }

    public void OnTovaniLoginClick() => ServerConnect(CServer?.GetSelectServer());

    public void OnTovaniRegisterClick() => UI_LoginWnd.ChangeState(LoginWndState.Regist);

    public void OnCloseClick() => UI_LoginWnd.ChangeState(LoginWndState.Main);

    public void OnMoreAccountClick() => nodeAccount?.SetActive(true);

    /// <summary>The window's answer to a permitted Play: connect to the server selected now.</summary>
    public void BeginLogin(object? sender, GameEventArgs e) => ServerConnect(CServer?.GetSelectServer());

    /// <summary>Connects, then logs in; while one attempt is out a further one starts nothing.</summary>
    public void ServerConnect(ClientServerData? server)
    {
        Attempt.Begin(CConnent, server);
    }

    public void OnConnentCallBack(object? sender, GameEventArgs e)
    {
        DropConnectHandler();
        if (e is not ConnectServerResEventArgs { IsConnect: true })
        {
            return;
        }

        if (GameConfig.UseSDK)
        {
            CLogin?.ThirdLogin();
        }
        else
        {
            Login();
        }
    }

    /// <summary>
    /// Logs in with the visible inputs, or with the most recent saved account when they are hidden. The account
    /// is checked before the password; nothing is sent when either check fails or there is nothing to log in with.
    /// </summary>
    public void Login()
    {
        var login = CLogin;
        if (login is null)
        {
            return;
        }

        string name;
        string password;
        byte[]? digest = null;
        if (inputLoginAccount is { SceneObject.ActiveInHierarchy: true } && inputLoginPassword is not null)
        {
            name = inputLoginAccount.Value;
            password = inputLoginPassword.Value;
            if (password == SavedPasswordStandIn)
            {
                digest = login.GetSaveAccountList().FirstOrDefault(a => a.name == name)?.passwordDigest;
                password = digest is null ? "" : password;
            }
        }
        else
        {
            if (login.GetSaveAccount() is not { } saved)
            {
                return;
            }

            name = saved.name;
            password = SavedPasswordStandIn;
            digest = saved.passwordDigest;
        }

        if (!CheckAccount(name) || !CheckPassword(password))
        {
            return;
        }

        if (digest is not null)
        {
            login.TovaniLogin(name, digest);
        }
        else
        {
            login.TovaniLogin(name, password);
        }
    }

    /// <summary>An account needs 6 text units or more; a shorter one shows why.</summary>
    public static bool CheckAccount(string account) =>
        Check(account, LoginTexts.AccountEmpty, LoginTexts.AccountShort);

    /// <summary>A password needs 6 text units or more; a shorter one shows why.</summary>
    public static bool CheckPassword(string password) =>
        Check(password, LoginTexts.PasswordEmpty, LoginTexts.PasswordShort);

    private static bool Check(string? text, string emptyKey, string shortKey)
    {
        var length = text?.Length ?? 0;
        if (length == 0)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(emptyKey));
            return false;
        }

        if (length < 6)
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(shortKey));
            return false;
        }

        return true;
    }

    private void DropConnectHandler() => connectAttempt?.Drop();
}
