namespace Corvale.Game.World;

/// <summary>What a tap in a scene did.</summary>
public enum SceneClickResult
{
    Nothing,
    Walk,
    WalkToUnit,
    Interaction,
}
