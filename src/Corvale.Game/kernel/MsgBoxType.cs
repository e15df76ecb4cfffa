namespace Corvale.Game.Kernel;

/// <summary>The kinds of the message box: which buttons it shows and what its close button runs.</summary>
public enum MsgBoxType
{
    OK = 0,
    OKAndCancel = 1,
    None = 2,
    ScrollTip = 3,
}
