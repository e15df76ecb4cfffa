namespace Corvale.Game.Dance;

/// <summary>The worst result class the local player has reached in the running dance.</summary>
public enum DanceResultType
{
    AP = 0,
    AC = 1,
    Finish = 2,
    None = 3,
}
