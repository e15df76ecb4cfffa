using System.Collections;
using System.Globalization;
using Corvale.Game.Client;
using Corvale.Game.Dance;
using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;
using Corvale.Game.Ui;
using Corvale.Game.World;

namespace Corvale.Game.App;

/// <summary>
/// Logs in again after a lost connection: rebuilds the client state, reconnects to the last server and logs in
/// with the remembered account (its password digest only) or through the account SDK. Two failed reconnects in
/// a row end in a box whose only button quits.
/// </summary>
public sealed class ReStartGame : Singleton<ReStartGame>
{
    public const string ReconnectedKey = "刚刚网络发生了一点小意外，现在已经重新连接成功。";
    public const string CannotConnectKey = "当前无法链接服务器,请稍后再试!";
    public const string NetworkBad = "network bad";

    public enum eReconnentSite
    {
        None = 0,
        Main = 1,
        Wait = 2,
        Dance = 3,
    }

    public enum eReLogicType
    {
        KickedOff = 0,
        Max = 1,
    }

    public bool IsConnecting;
    private bool isMultipleReconnent;
    private string mReLoginAccount = "";
    private byte[] mReLoginPasswordDigest = [];
    private eReconnentSite mCurrentSite = eReconnentSite.None;
    private bool isConnentFail;
    private bool isReconnectedWithoutLogin;
    private int reconnectCount;
    private bool isListenerConnect;
    private bool isListenerLogin;

    /// <summary>Where the client was when the first attempt began.</summary>
    public eReconnentSite CurrentSite => mCurrentSite;

    public int ReconnectCount => reconnectCount;

    private static ClientSystemManager? Hub => AppInterface.ClientHub;

    public void ReLogicGame(eReLogicType relogicType)
    {
        if (!isMultipleReconnent)
        {
            if (Hub is { } hub)
            {
                mReLoginAccount = hub.CLogin.StrAccount;
                mReLoginPasswordDigest = [.. hub.CLogin.PasswordDigest];
            }

            LeaveDanceOrScene();
        }

        bool isGoMain = mCurrentSite is eReconnentSite.Main or eReconnentSite.Wait or eReconnentSite.Dance;
        AppRoutineHost.Host.StartRoutine(ReLogin(isGoMain));
    }

    /// <summary>
    /// A dance or scene of the lost session would stay on screen under the one the new login enters (its stage,
    /// dancers and music still running), so it goes first, and the place it was in is remembered.
    /// </summary>
    private void LeaveDanceOrScene()
    {
        if (AppInterface.DanceModule is { Dance: { } dance } danceModule)
        {
            dance.Dispose();
            danceModule.DisposeFinish();
            mCurrentSite = eReconnentSite.Dance;
            return;
        }

        if (AppInterface.SceneModule is SceneModule { CurrentScene: { } scene } sceneModule)
        {
            sceneModule.QuitScene();
            if (scene.SceneParam.type is SceneType.Main or SceneType.Wait)
            {
                mCurrentSite = (eReconnentSite)(int)scene.SceneParam.type;
            }
        }
    }

    private IEnumerator ReLogin(bool isGoMain)
    {
        using (new UsingHelper(() => IsConnecting = true, () => IsConnecting = false))
        {
            UIMessageMgr.ShowMsgWait(true, false);
            if (isGoMain)
            {
                UIMessageMgr.ShowLoadingWnd(0, false);
            }

            if (Hub is { } hub)
            {
                hub.ClearAllData();
                hub.Init();
            }

            UIMessageMgr.HideMessageBoxImmediate();
            ReconnentAndLogin();
            while (true)
            {
                if (Hub?.CLogin.IsLogined == true)
                {
                    UIMessageMgr.ShowMsgWait(false, false);
                    UIMessageMgr.ShowMessageTips(Localization.Get(ReconnectedKey));
                    yield break;
                }

                if (isConnentFail)
                {
                    UIMessageMgr.ShowMsgWait(false, false);
                    yield break;
                }

                // Nobody had logged in yet: the connection is back and the player logs in from the login window.
                if (isReconnectedWithoutLogin)
                {
                    UIMessageMgr.ShowMsgWait(false, false);
                    UIMessageMgr.ShowMessageTips(Localization.Get(ReconnectedKey));
                    yield break;
                }

                yield return null;
            }
        }
    }

    public void ReconnentAndLogin()
    {
        isConnentFail = false;
        isReconnectedWithoutLogin = false;
        isMultipleReconnent = false;
        reconnectCount++;
        ListenerConnectMessenger();
        Hub?.CConnent.ReConnect();
    }

    public void ListenerConnectMessenger()
    {
        RemoveConnectMessenger();
        isListenerConnect = true;
        AppInterface.EventModule.Subscribe(ConnectServerResEventArgs.EventId, OnConnentCallBack);
    }

    public void RemoveConnectMessenger()
    {
        if (isListenerConnect)
        {
            isListenerConnect = false;
            AppInterface.EventModule.Unsubscribe(ConnectServerResEventArgs.EventId, OnConnentCallBack);
        }
    }

    public void ListenerLoginMessenger()
    {
        RemoveLoginMessenger();
        isListenerLogin = true;
        AppInterface.EventModule.Subscribe(LoginResEventArgs.EventId, OnLoginResult);
    }

    public void RemoveLoginMessenger()
    {
        if (isListenerLogin)
        {
            isListenerLogin = false;
            AppInterface.EventModule.Unsubscribe(LoginResEventArgs.EventId, OnLoginResult);
        }
    }

    public void OnConnentCallBack(object? sender, GameEventArgs e)
    {
        RemoveConnectMessenger();
        if (e is ConnectServerResEventArgs { IsConnect: true })
        {
            reconnectCount = 0;
            isMultipleReconnent = false;
            bool useSdk = GameConfig.Instance?.useSDK == true;
            if (!useSdk && mReLoginAccount.Length == 0)
            {
                // An empty account would only be refused by the server and raise the box again.
                isReconnectedWithoutLogin = true;
                return;
            }

            ListenerLoginMessenger();
            if (useSdk)
            {
                Hub?.CLogin.ThirdLogin();
            }
            else
            {
                Hub?.CLogin.TovaniLogin(mReLoginAccount, mReLoginPasswordDigest);
            }

            return;
        }

        isConnentFail = true;
        isMultipleReconnent = true;
        if (reconnectCount < 2)
        {
            GameEnter.BackToLogin(NetworkBad);
        }
        else
        {
            UIMessageMgr.ShowSystemMessageBoxOnlyOK(Localization.Get(CannotConnectKey), Application.Quit);
        }
    }

    public void OnLoginResult(object? sender, GameEventArgs e)
    {
        RemoveLoginMessenger();
        if (e is LoginResEventArgs { Code: not 0 } result)
        {
            GameEnter.BackToLogin(Localization.Get(result.Code.ToString(CultureInfo.InvariantCulture)));
        }
    }

    /// <summary>A full return to the login state; nothing calls it yet.</summary>
    public void GoBackLogic()
    {
        UIMessageMgr.ShowLoadingWnd(50, true);
        UIManager.CleanAllWnd();
        Hub?.ClearAllData();
        UIMessageMgr.ShowLoadingWnd(100, true);
        Hub?.CConnent.DisConnent();
        GameEnter.RemoveDisConnetListener();
        AppInterface.EventModule.Fire(null, RestartGameEventArgs.Create());
    }
}
