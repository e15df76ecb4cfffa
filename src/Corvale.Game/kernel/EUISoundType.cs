namespace Corvale.Game.Kernel;

/// <summary>The sound a pressed UI button makes.</summary>
public enum EUISoundType
{
    common = 0,
    begin = 1,
}
