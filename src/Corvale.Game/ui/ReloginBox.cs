using Corvale.Game.Kernel;
using Corvale.Game.Kernel.Events;

namespace Corvale.Game.Ui;

/// <summary>
/// The box that offers to log in again after a lost connection or a wait that ran out. It lives with the windows
/// so the wait mask and the client managers can raise it; <c>GameEnter.BackToLogin</c> is the start-up's name for it.
/// </summary>
public static class ReloginBox
{
    public const string ReloginKey = "服务器开了个小差，是否重新登录？";
    public const string UnknownErrorKey = "{0}\n错误:未知";
    public const string ErrorKey = "{0}\n 错误:{1}";

    /// <summary>Starts logging in again once the player accepted the box; the re-login controller plugs in here.</summary>
    public static Action? Relogin { get; set; }

    static ReloginBox() => ResettableState.Register(static () => Relogin = null);

    /// <summary>Offers the player to log in again (OK) or to quit (Cancel); the box shows at the next event drain.</summary>
    public static void Show(string? error)
    {
        var head = Localization.Get(ReloginKey);
        var content = string.IsNullOrEmpty(error)
            ? string.Format(Localization.Get(UnknownErrorKey), head)
            : string.Format(Localization.Get(ErrorKey), head, error);
        UIMessageMgr.ShowSystemMessageBoxOKCancel(content, OnOK, Application.Quit);
    }

    public static void OnOK()
    {
        AppInterface.EventModule?.FireNow(null, CleanMarqueeEventArgs.Create());
        if (Relogin is null)
        {
            Log.Warning("Re-login requested but no re-login controller is wired");
            return;
        }

        Relogin();
    }
}
