namespace Corvale.Game.Kernel;

/// <summary>Effect names of the login and draw screens.</summary>
public static class EffectNameDefine
{
    public const string UI_Login = "DengLuJieMian";
    public const string UI_StartTurn = "Choujiang";
    public const string UI_StopTurn = "Choujiang_chixu";
    public const string UI_TurnItem = "WuPin_xy";
}
