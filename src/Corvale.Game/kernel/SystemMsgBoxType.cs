namespace Corvale.Game.Kernel;

/// <summary>The kinds of the system message box; same values as <see cref="MsgBoxType"/>.</summary>
public enum SystemMsgBoxType
{
    OK = 0,
    OKAndCancel = 1,
    None = 2,
    ScrollTip = 3,
}
