using Corvale.Game.Client;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;

namespace Corvale.Game.Screens.Social;

/// <summary>
/// The registration panel: an account and a password, sent as typed once the agreement is ticked and both are long
/// enough to log in with; the server judges the rest.
/// </summary>
public sealed partial class UI_RegisterCtrl : Behaviour, ILayoutBound
{
    [Link] public UiInput? inputRegisterAccount { get; private set; }
    [Link] public UiInput? inputRegisterPassword { get; private set; }
    [Link] public UiToggle? toggleUserAgreement { get; private set; }
    [Link] public SceneObject? btnConfirmRegister { get; private set; }
    [Link] public SceneObject? btnCancelRegister { get; private set; }

    private ServerConnectAttempt? connectAttempt;

    public ClientLogin? CLogin => AppInterface.ClientHub?.CLogin;

    public ClientServer? CServer => AppInterface.ClientHub?.CServer;

    public ClientConnent? CConnent => AppInterface.ClientHub?.CConnent;

    public string RegisterAccount => inputRegisterAccount?.Value ?? "";

    public string RegisterPassword => inputRegisterPassword?.Value ?? "";

    /// <summary>Whether a connection attempt of this panel is still out.</summary>
    public bool IsConnecting => Attempt.IsConnecting;

    private ServerConnectAttempt Attempt => connectAttempt ??= new ServerConnectAttempt(OnConnentCallBack);

    protected override void Awake()
    {
        UI_ServerCtrl.Bind(btnConfirmRegister, OnConfirmRegisterClick);
        UI_ServerCtrl.Bind(btnCancelRegister, OnCancelRegisterClick);
    }

    protected override void OnDestroy() => DropConnectHandler();

    // Each time the panel shows, its form starts empty: a second registration is typed anew, not onto the first.
    protected override void OnEnable()
    {
        inputRegisterAccount?.Value = "";
        inputRegisterPassword?.Value = "";
    }

    public void SetState(bool state) => SceneObject.SetActive(state);

    public void OnConfirmRegisterClick()
    {
        if (toggleUserAgreement is { Value: false })
        {
            UIMessageMgr.ShowMessageTips(Localization.Get(LoginTexts.AgreeFirst));
            return;
        }

        // The login refuses an account or password shorter than 6 units, and the server only ever sees the
        // password's digest: an account made with a shorter one could never be logged in to, and its name would
        // stay taken. The form checks both as the login does, with the login's tips.
        if (!UI_LoginCtrl.CheckAccount(RegisterAccount) || !UI_LoginCtrl.CheckPassword(RegisterPassword))
        {
            return;
        }

        BeginRegister(CServer?.GetSelectServer());
    }

    public void OnCancelRegisterClick() => UI_LoginWnd.ChangeState(LoginWndState.ChangeCount);

    /// <summary>Connects, then asks for the account; while one attempt is out a further one starts nothing.</summary>
    public void BeginRegister(ClientServerData? server)
    {
        Attempt.Begin(CConnent, server);
    }

    public void OnConnentCallBack(object? sender, GameEventArgs e)
    {
        DropConnectHandler();
        if (e is not ConnectServerResEventArgs { IsConnect: true })
        {
            Log.Info("server Connect fail");
            return;
        }

        CLogin?.TovaniCreateAccount(RegisterAccount, RegisterPassword);
    }

    private void DropConnectHandler() => connectAttempt?.Drop();
}
