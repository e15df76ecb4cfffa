namespace Corvale.Game.Dance;

/// <summary>The drag direction a slide note asks for.</summary>
public enum eVOSSliderDir
{
    None = 0,
    Left = 1,
    Right = 2,
}
