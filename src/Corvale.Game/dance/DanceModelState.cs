namespace Corvale.Game.Dance;

/// <summary>The state of a mode's chart controller.</summary>
public enum DanceModelState
{
    None = 0,
    Dancing = 1,
    End = 2,
}
